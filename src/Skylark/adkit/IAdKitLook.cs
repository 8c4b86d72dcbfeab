using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Rendering;
using Skylark.Engine.Ui;

namespace Skylark.AdKit;

/// <summary>
/// The game's look as the kit is handed it (through <see cref="AdKitState.Look"/>), so the kit's
/// panels and ads match the game's own without the kit reaching into the game's UI code: the
/// colours, the canvas orders that keep each panel above the game, and the pieces a panel is
/// made of.
/// </summary>
public interface IAdKitLook
{
    /// <summary>Dark text on a card.</summary>
    Color Ink { get; }
    /// <summary>The card's white.</summary>
    Color CardWhite { get; }
    /// <summary>Quiet buttons and empty stars.</summary>
    Color Grey { get; }
    /// <summary>Highlights: the ad badge, timers, stars.</summary>
    Color Gold { get; }

    /// <summary>Canvas order of the privacy-policy panel.</summary>
    int PrivacyOrder { get; }
    /// <summary>Canvas order of the ads.</summary>
    int AdOrder { get; }
    /// <summary>Canvas order of the no-connection panel.</summary>
    int NoConnectionOrder { get; }
    /// <summary>Canvas order of the review sheet.</summary>
    int ReviewOrder { get; }

    /// <summary>Painted art where the run shows it, or null (a run with scripted devices paints nothing).</summary>
    Texture? Art(Func<Texture> art);

    /// <summary>Makes <paramref name="panel"/> a canvas of its own with the whole screen dimmed behind it.</summary>
    void ScreenCanvas(SceneObject panel, int sortOrder, float dim = 0.62f);

    /// <summary>The card in the middle of the screen.</summary>
    Image Card(SceneObject parent, string name, Vector2 size, Vector2? position = null);

    Label Title(SceneObject parent, string name, string text, AnchorPreset anchor, Vector2 position, Vector2 size, float fontSize = 44f);

    Label Body(SceneObject parent, string name, string text, AnchorPreset anchor, Vector2 position, Vector2 size, float fontSize = 26f);

    /// <summary>A button with its label named <c>{name}Text</c>.</summary>
    Button Button(SceneObject parent, string name, string text, AnchorPreset anchor, Vector2 position, Vector2 size, Color color, float fontSize = 32f);

    /// <summary>A picture that lets touches through.</summary>
    Image Picture(SceneObject parent, string name, AnchorPreset anchor, Vector2 position, Vector2 size, Texture? art, Color? fallback = null);

    /// <summary>The small "AD" badge an ad carries.</summary>
    void AdBadge(SceneObject parent, string name, AnchorPreset anchor, Vector2 position, float scale = 1f);
}
