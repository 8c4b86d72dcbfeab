namespace Skylark.Frontend;

/// <summary>A plane's three figures on the garage's bars, each from 0 to 1.</summary>
public sealed record PlaneSpecification(float Speed, float Handling, float Brakes);
