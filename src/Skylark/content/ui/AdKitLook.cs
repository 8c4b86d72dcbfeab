/*
 * Forwards the ad kit's requests for colours, canvas orders and widgets to UiLook, so panels built
 * through IAdKitLook match the game's own. It keeps no state, so a change to the look belongs in
 * UiLook and shows here by itself.
 */
using System.Numerics;
using Skylark.AdKit;
using Skylark.Engine;
using Skylark.Engine.Rendering;
using Skylark.Engine.Ui;

namespace Skylark.Content.Ui;

/// <summary>The shared look (<see cref="UiLook"/>) as the ad kit is handed it.</summary>
public sealed class AdKitLook : IAdKitLook
{
    /// <summary>
    /// The kit needs an object to call through; the private constructor keeps this the only one.
    /// </summary>
    public static AdKitLook Instance { get; } = new();

    private AdKitLook() { }

    /// <summary>
    /// Computed on each read, not stored, so a later change in UiLook is picked up.
    /// </summary>
    public Color Ink => UiLook.Ink;
    public Color CardWhite => UiLook.CardWhite;
    public Color Grey => UiLook.Grey;
    public Color Gold => UiLook.Gold;

    public int PrivacyOrder => UiLook.PrivacyOrder;
    public int AdOrder => UiLook.AdOrder;
    public int NoConnectionOrder => UiLook.NoConnectionOrder;
    public int ReviewOrder => UiLook.ReviewOrder;

    /// <summary>
    /// Passes the painter on uncalled. The result can be null, which Picture accepts along with a
    /// fallback colour.
    /// </summary>
    public Texture? Art(Func<Texture> art) => UiLook.Art(art);

    /// <summary>
    /// Optional values bind to the caller's static type: calls through IAdKitLook use the
    /// interface's defaults, so 0.62 here, like the font sizes below, must be kept equal to those.
    /// </summary>
    public void ScreenCanvas(SceneObject panel, int sortOrder, float dim = 0.62f) => UiLook.ScreenCanvas(panel, sortOrder, dim);

    public Image Card(SceneObject parent, string name, Vector2 size, Vector2? position = null) => UiLook.Card(parent, name, size, position);

    public Label Title(SceneObject parent, string name, string text, AnchorPreset anchor, Vector2 position, Vector2 size, float fontSize = 44f) =>
        UiLook.Title(parent, name, text, anchor, position, size, fontSize);

    public Label Body(SceneObject parent, string name, string text, AnchorPreset anchor, Vector2 position, Vector2 size, float fontSize = 26f) =>
        UiLook.Body(parent, name, text, anchor, position, size, fontSize);

    public Button Button(SceneObject parent, string name, string text, AnchorPreset anchor, Vector2 position, Vector2 size, Color color, float fontSize = 32f) =>
        UiLook.Button(parent, name, text, anchor, position, size, color, fontSize);

    public Image Picture(SceneObject parent, string name, AnchorPreset anchor, Vector2 position, Vector2 size, Texture? art, Color? fallback = null) =>
        UiLook.Picture(parent, name, anchor, position, size, art, fallback);

    public void AdBadge(SceneObject parent, string name, AnchorPreset anchor, Vector2 position, float scale = 1f) =>
        UiLook.AdBadge(parent, name, anchor, position, scale);
}
