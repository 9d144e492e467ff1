namespace Pitwick.SceneSetup;

/// <summary>The game logged an error line that the test did not say it expects.</summary>
public sealed class UnexpectedErrorException(string message) : Exception(message);
