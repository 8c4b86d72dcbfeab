using System.Numerics;
using Skylark.Content.Gameplay;
using Skylark.Engine;
using Skylark.Engine.Rendering;
using Skylark.Engine.Ui;
using Skylark.Frontend;
using Skylark.Gameplay;
using Skylark.Tests.AdKit;
using Placement = Skylark.Gameplay.NextRingMarker.Placement;

namespace Skylark.Tests.Gameplay;

/// <summary>
/// The next-ring marker and the ring counter: where the marker goes for a ring in view, under a
/// HUD piece, off to a side or behind, and both read in the real gameplay scene.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class NextRingMarkerTests
{
    private static readonly Vector2 Canvas = new(1280, 720);

    /// <summary>A camera at the origin looking along +z, the way the placement sees it.</summary>
    private static Placement Place(Vector3 target, RectF? cover = null)
    {
        using var rt = new Runtime();
        var cam = new SceneObject("Cam").AddComponent(new Camera { FieldOfView = 60f });
        var screen = cam.WorldToScreen(target, Canvas.X, Canvas.Y);
        return Placement.Of(cam.Transform, screen, target, Canvas, p =>
            cover is RectF c && p.X >= c.Left && p.X <= c.Right && p.Y >= c.Top && p.Y <= c.Bottom ? c : null);
    }

    [Fact]
    public void A_ring_in_plain_view_needs_no_marker()
    {
        Assert.False(Place(new Vector3(0, 0, 300)).Show);
        Assert.False(Place(new Vector3(60, -40, 300)).Show);
    }

    [Theory]
    [InlineData(900f, 0f, 300f, 1)]    // far to the right: the right edge, pointing right
    [InlineData(-900f, 0f, 300f, 3)]   // far to the left
    [InlineData(0f, 800f, 300f, 0)]    // high above: the top edge
    [InlineData(0f, -800f, 300f, 2)]   // far below
    [InlineData(0f, 0f, -300f, 2)]     // straight behind: under the plane, pointing down
    [InlineData(200f, 0f, -300f, 1)]   // behind and to the right: the right edge
    public void A_ring_out_of_view_puts_the_marker_on_its_edge_pointing_out(float x, float y, float z, int arrow)
    {
        var p = Place(new Vector3(x, y, z));
        Assert.True(p.Show);
        Assert.Equal(arrow, p.Arrow);
        float inset = NextRingMarker.EdgeInset;
        Assert.InRange(p.At.X, inset - 0.5f, Canvas.X - inset + 0.5f);
        Assert.InRange(p.At.Y, inset - 0.5f, Canvas.Y - inset + 0.5f);
        bool onEdge = MathF.Abs(p.At.X - inset) < 1f || MathF.Abs(p.At.X - (Canvas.X - inset)) < 1f
            || MathF.Abs(p.At.Y - inset) < 1f || MathF.Abs(p.At.Y - (Canvas.Y - inset)) < 1f;
        Assert.True(onEdge, $"marker at {p.At}");
    }

    [Fact]
    public void A_ring_under_a_hud_piece_gets_the_marker_beside_the_piece_toward_the_middle()
    {
        // A box at the top left holding the ring's spot on screen.
        var box = new RectF(100, 80, 420, 160);
        var target = new Vector3(-260, 120, 400);
        var open = Place(target);
        Assert.False(open.Show);
        var p = Place(target, box);
        Assert.True(p.Show);
        Assert.Equal(-1, p.Arrow);
        Assert.True(p.At.Y > box.Bottom, $"marker at {p.At}, the box ends at {box.Bottom}");
    }

    [Fact]
    public void In_a_career_flight_the_counter_counts_the_rings_passed_and_the_marker_finds_a_ring_behind()
    {
        GameStatics.Reset();
        try
        {
            using var rt = new Runtime(new RuntimeOptions { Headless = true });
            GameSetup.Configure(rt);
            new FlyRequest(0, 1, 0).Apply();
            rt.Scenes.Load(GameplayScene.Name);
            rt.Tick(1f / 60f);
            var gm = GameManager._Instance!;
            gm.EndCutScene();
            for (int i = 0; i < 30; i++) rt.Tick(1f / 60f);
            var group = gm.CheckPointObject[1]!;
            var rings = group.Children.Where(c => c.Tag == "CheckPoint").ToList();
            string Counter() => rt.Find("RingCounter")!.GetComponent<Label>()!.Text;
            Assert.Equal($"0/{rings.Count}", Counter());
            Assert.True(rt.Find("RingCounterPanel")!.ActiveInHierarchy);

            gm.CurrentPlane!.TriggerContact(rings[0].GetComponent<Engine.Physics.Collider>()!);
            rt.Tick(1f / 60f);
            Assert.Equal($"1/{rings.Count}", Counter());

            // Turned round on the runway, the next ring is behind the camera: the marker shows it, pointing down.
            var plane = gm.CurrentPlane.Transform;
            plane.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * plane.Rotation;
            for (int i = 0; i < 120; i++) rt.Tick(1f / 60f);
            var marker = rt.FindIncludingInactive("RingMarker")!;
            Assert.True(marker.ActiveInHierarchy);
            Assert.True(rt.Find("RingMarkerArrow2")!.ActiveInHierarchy);
            Assert.EndsWith(" m", rt.Find("RingMarkerDistance")!.GetComponent<Label>()!.Text);
        }
        finally
        {
            GameStatics.Reset();
        }
    }
}
