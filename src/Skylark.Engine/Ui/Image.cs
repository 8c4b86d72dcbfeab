using Skylark.Engine.Rendering;

namespace Skylark.Engine.Ui;

// STUB (API fixed, body to be written by the UI owner).
/// <summary>A coloured or textured rectangle; with a fill method it shows a partial fill.</summary>
public sealed class Image : Component
{
    public Color Color { get; set; } = Color.White;
    public Texture? Sprite { get; set; }
    public bool HasFill { get; set; }
    public float FillAmount { get; set; } = 1f;
    /// <summary>Whether it catches touches (and blocks what lies under it).</summary>
    public bool RaycastTarget { get; set; } = true;
}
