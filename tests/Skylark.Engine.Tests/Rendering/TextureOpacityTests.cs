using Skylark.Engine.Rendering;

namespace Skylark.Engine.Tests.Rendering;

/// <summary>Opaque surfaces are drawn unblended only when their texture hides everything behind it.</summary>
public class TextureOpacityTests
{
    [Theory]
    [InlineData(255, true)]
    [InlineData(254, false)] // one texel barely see-through is enough to blend
    [InlineData(0, false)]
    public void A_texture_is_opaque_only_when_every_texel_is(byte lastAlpha, bool opaque)
    {
        var px = new byte[4 * 4 * 4];
        for (int i = 3; i < px.Length; i += 4) px[i] = 255;
        px[^1] = lastAlpha;
        Assert.Equal(opaque, GpuResources.AllOpaque(px));
    }
}
