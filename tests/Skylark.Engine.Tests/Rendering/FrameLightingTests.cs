using System.Numerics;
using Skylark.Engine.Rendering;

namespace Skylark.Engine.Tests.Rendering;

public class FrameLightingTests
{
    [Theory]
    [InlineData(0, 0, 0, 5, true)]     // inside the box
    [InlineData(8, 0, 0, 5, true)]     // 3 m from the nearest face, 5 m reach
    [InlineData(8, 0, 0, 3, false)]    // reach ends exactly at the face: it adds nothing there
    [InlineData(8, 8, 8, 5, false)]    // the corner is sqrt(27) ≈ 5.2 m away
    [InlineData(8, 8, 8, 5.3f, true)]
    public void Lamps_reach_only_the_boxes_within_their_range(float x, float y, float z, float range, bool reaches)
    {
        var l = new FrameLighting { PointCount = 1 };
        l.PointPositions[0] = new Vector3(x, y, z);
        l.PointRanges[0] = range;
        Assert.Equal(reaches, l.LampsReach(new Vector3(-5), new Vector3(5)));
        l.PointCount = 0;
        Assert.False(l.LampsReach(new Vector3(-5), new Vector3(5)));
    }

    [Fact]
    public void The_flush_pacer_flushes_once_per_share_of_triangles()
    {
        int flushes = 0;
        var pacer = new FlushPacer(() => flushes++) { Every = 1000 };
        pacer.BeginFrame();
        for (int i = 0; i < 25; i++) pacer.Sent(100);
        Assert.Equal(2, flushes);
        Assert.Equal(2, pacer.Flushes);
        pacer.Sent(5000);
        Assert.Equal(3, flushes);
        pacer.Every = 0;
        pacer.Sent(1_000_000);
        Assert.Equal(3, flushes);
    }
}
