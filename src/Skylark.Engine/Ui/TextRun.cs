namespace Skylark.Engine.Ui;

/// <summary>A stretch of a label's plain text drawn at one size and colour.</summary>
public readonly record struct TextRun(int Start, int Length, float Size, Color Color);
