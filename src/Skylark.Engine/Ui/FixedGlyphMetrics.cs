namespace Skylark.Engine.Ui;

/// <summary>
/// Metrics without a font: every glyph 0.55 em wide (spaces 0.3 em). Headless runs lay text out
/// with these, so wrapping is deterministic and close to what the window shows.
/// </summary>
internal sealed class FixedGlyphMetrics : IGlyphMetrics
{
    public static readonly FixedGlyphMetrics Instance = new();
    public int Version => 0;
    public float Advance(int codepoint, float size) => codepoint == ' ' ? size * 0.3f : size * 0.55f;
    public float Ascent(float size) => size * 0.8f;
    public float LineHeight(float size) => size * 1.15f;
}
