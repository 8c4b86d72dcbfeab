namespace Skylark.Engine.Ui;

/// <summary>How wide glyphs are, so labels can wrap and align; sizes and results in canvas pixels.</summary>
public interface IGlyphMetrics
{
    /// <summary>Bumped when the metrics change (a font was loaded), so cached layouts are redone.</summary>
    int Version { get; }
    float Advance(int codepoint, float size);
    /// <summary>Distance from the top of a line box to the baseline, for text of this size.</summary>
    float Ascent(float size);
    /// <summary>Height of one line of text of this size, before line spacing.</summary>
    float LineHeight(float size);
}
