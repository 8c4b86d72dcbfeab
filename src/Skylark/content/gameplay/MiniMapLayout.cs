using System.Numerics;
using Skylark.Engine.Ui;

namespace Skylark.Content.Gameplay;

/// <summary>
/// Where the HUD's map sits on a canvas of any width. It keeps off the middle of the view (the
/// rings ahead), the HUD's column at the top left, the coins, the throttle and the cockpit's
/// buttons. Where the canvas is wide enough (16:10 and wider) it hangs at the top right, beside
/// the coins, and grows leftward toward the middle when enlarged; on a narrow canvas (4:3)
/// there is no room there, so it sits under the HUD's column, between the fuel gauge's button
/// and the middle, above the yoke.
/// </summary>
public static class MiniMapLayout
{
    /// <summary>Side of the map, canvas pixels: small, enlarged, and small on a narrow canvas.</summary>
    public const float Small = 150f, Large = 330f, SmallNarrow = 132f;
    /// <summary>Space kept between the map and its neighbours.</summary>
    public const float Gap = 10f;
    /// <summary>Half the width of the middle of the view, which the HUD leaves to the rings ahead.</summary>
    public const float ClearHalfWidth = 120f;
    /// <summary>How far from the right edge the coins and the cockpit's button column begin.</summary>
    public const float RightPieces = 238f;
    /// <summary>The slot under the HUD's column: its left edge (past the fuel button), top (under the keys line) and bottom (over the yoke).</summary>
    public const float UnderColumnLeft = 172f, UnderColumnTop = 276f, UnderColumnBottom = 430f;
    /// <summary>The narrowest room at the top right that still takes the map.</summary>
    public const float MinTopRight = 180f;

    /// <summary>The map's rect on a canvas of <paramref name="canvas"/> (canvas pixels, +y down).</summary>
    public static RectF For(Vector2 canvas, bool enlarged)
    {
        float right = canvas.X - RightPieces - Gap;
        float left = canvas.X / 2f + ClearHalfWidth + Gap;
        float room = right - left;
        if (room >= MinTopRight)
        {
            float s = MathF.Min(enlarged ? Large : Small, room);
            return new RectF(right - s, GameplayHudTop, s, s);
        }
        float width = MathF.Min(GameplayHud.Column + GameplayHud.ColumnWidth, canvas.X / 2f - ClearHalfWidth - Gap) - UnderColumnLeft;
        float max = MathF.Max(0f, MathF.Min(width, UnderColumnBottom - UnderColumnTop));
        float size = enlarged ? max : MathF.Min(SmallNarrow, max);
        return new RectF(UnderColumnLeft, UnderColumnTop, size, size);
    }

    /// <summary>The top of the HUD's top row (the read-outs and the coins).</summary>
    private const float GameplayHudTop = 20f;
}
