using Skylark.Engine.Rendering;

namespace Skylark.Engine.Ui;

/// <summary>
/// A coloured or textured rectangle; with a fill it shows a partial amount (a fuel gauge, a
/// loading bar, a timer ring). A raycast-target image catches touches and blocks whatever lies
/// under it; a clear one is how an invisible touch area (a drag area, a touch blocker) is made.
/// </summary>
public sealed class Image : Component
{
    private float _fill = 1f;

    /// <summary>Fill colour, or the tint of the sprite.</summary>
    public Color Color { get; set; } = Color.White;
    public Texture? Sprite { get; set; }

    /// <summary>
    /// Sprites this image may switch to later (a map's arrow at each heading): the window
    /// uploads them all with the first picture it draws, so a switch mid-flight makes nothing
    /// new in that frame. Null when the sprite never changes or each change may pay its way.
    /// </summary>
    public IReadOnlyList<Texture?>? SpritesAhead { get; set; }
    public bool HasFill { get; set; }

    /// <summary>0..1 of the image shown when <see cref="HasFill"/> is set.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Fill from the other end (right, top, or anticlockwise).</summary>
    public bool FillReversed { get; set; }

    /// <summary>Whether it catches touches (and blocks what lies under it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Corner radius in canvas pixels; half the short side or more makes a pill or a circle.</summary>
    public float CornerRadius { get; set; }

    public Color OutlineColor { get; set; } = Color.Black.WithAlpha(0.35f);

    /// <summary>Outline thickness in canvas pixels; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>A soft shadow below it, for panels and buttons that should stand off the scene.</summary>
    public bool DropShadow { get; set; }

    /// <summary>A light sheen over the top half, the glossy look of game buttons.</summary>
    public bool Gloss { get; set; }

    /// <summary>Keeps the sprite's proportions inside the rect instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }
}
