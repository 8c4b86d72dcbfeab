namespace Skylark.Engine.Ui;

/// <summary>A laid-out piece of a label: characters [Start, Start+Length) of the plain text drawn from (X, Baseline) of the rect's top-left.</summary>
public readonly record struct PlacedRun(int Start, int Length, float X, float Baseline, float Size, Color Color);
