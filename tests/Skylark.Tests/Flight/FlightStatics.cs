namespace Skylark.Tests.Flight;

/// <summary>
/// The flight tests share process-wide statics (the gameplay controller, the throttle
/// notification, the chosen plane), so they run alone, one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FlightStatics
{
    public const string Name = "Flight statics";
}
