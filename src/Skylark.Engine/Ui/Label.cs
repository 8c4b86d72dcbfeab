using System.Numerics;

namespace Skylark.Engine.Ui;

/// <summary>
/// A text label; the text may carry &lt;size=N&gt; markup (see <see cref="RichText"/>). It wraps
/// inside its rect and draws in the game's bold face with a drop shadow unless told otherwise.
/// </summary>
public sealed class Label : Component
{
    private string _text = "";
    private float _fontSize = 28f;
    private Color _color = Color.White;
    private bool _parsed;
    private string _plain = "";
    private readonly List<TextRun> _runs = new();

    // Layout cache: redone only when something it depends on changes. PERF: no allocation per frame.
    private readonly TextLayout _layout = new();
    private readonly List<PlacedRun> _placed = new();
    private LayoutKey _key;
    private bool _layoutValid;
    private Vector2 _block;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (ReferenceEquals(value, _text) || value == _text) return;
            _text = value;
            _parsed = false;
        }
    }

    /// <summary>Size of untagged text in canvas pixels.</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (value == _fontSize) return;
            _fontSize = value > 0 && float.IsFinite(value) ? value : 1f;
            _parsed = false;
        }
    }

    public Color Color
    {
        get => _color;
        set
        {
            if (value == _color) return;
            _color = value;
            _parsed = false;
        }
    }

    public TextAlign Alignment { get; set; } = TextAlign.Center;
    public bool Wrap { get; set; } = true;
    /// <summary>Multiple of the natural line height between baselines.</summary>
    public float LineSpacing { get; set; } = 1f;
    /// <summary>Bold face (the default game look) or regular.</summary>
    public bool Bold { get; set; } = true;
    /// <summary>Shrinks the whole text (down to a third) until it fits the rect.</summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>Outline thickness in canvas pixels; 0 draws none.</summary>
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = new(0, 0, 0, 0.75f);
    /// <summary>Drop-shadow offset in canvas pixels (+y down); zero draws none.</summary>
    public Vector2 ShadowOffset { get; set; } = new(0, 2);
    public Color ShadowColor { get; set; } = new(0, 0, 0, 0.45f);

    /// <summary>Labels let touches through to what lies under them unless this is set.</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>The text as shown: markup removed.</summary>
    public string PlainText { get { EnsureParsed(); return _plain; } }

    /// <summary>The runs of <see cref="PlainText"/> with their sizes and colours.</summary>
    public IReadOnlyList<TextRun> Runs { get { EnsureParsed(); return _runs; } }

    private void EnsureParsed()
    {
        if (_parsed) return;
        _plain = RichText.Parse(_text, _fontSize, _color, _runs);
        _parsed = true;
        _layoutValid = false;
    }

    /// <summary>Counts the times the layout was redone: a painter that keeps a picture of the text draws it again when this moves.</summary>
    public int LayoutVersion { get; private set; }

    /// <summary>The text placed in a box of <paramref name="box"/> canvas pixels, positions relative to its top-left.</summary>
    public IReadOnlyList<PlacedRun> GetLayout(IGlyphMetrics metrics, Vector2 box, out Vector2 blockSize)
    {
        EnsureParsed();
        var key = new LayoutKey(metrics, metrics.Version, box, Wrap, Alignment, LineSpacing, ShrinkToFit);
        if (!_layoutValid || !key.Equals(_key))
        {
            _key = key;
            _layoutValid = true;
            LayoutVersion++;
            float f = 1f;
            while (true)
            {
                _block = _layout.Run(_plain, _runs, metrics, box, Wrap, Alignment, LineSpacing, f, _fontSize, _placed);
                if (!ShrinkToFit || f <= 0.34f) break;
                if (_block.Y <= box.Y + 0.5f && _block.X <= box.X + 0.5f) break;
                f *= 0.9f;
            }
        }
        blockSize = _block;
        return _placed;
    }

    private readonly record struct LayoutKey(IGlyphMetrics? Metrics, int Version, Vector2 Box, bool Wrap, TextAlign Align, float Spacing, bool Shrink);
}
