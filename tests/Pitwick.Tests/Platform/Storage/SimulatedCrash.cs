namespace Pitwick.Tests.Platform.Storage;

/// <summary>
/// The process "dies" here: nothing after this point of the save runs, and no cleanup either (it is
/// no IOException, so no handler of the save catches it).
/// </summary>
public sealed class SimulatedCrash(string point) : Exception("simulated crash at " + point);
