namespace Pitwick.SceneSetup;

/// <summary>
/// A reference its component fills itself when it starts (in the first frame), so the start-time check
/// of the scene's wiring does not ask for it. Its use before the component has started is a fault.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SetInStartAttribute : Attribute;
