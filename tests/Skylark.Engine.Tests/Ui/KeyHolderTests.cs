using Skylark.Engine.Ui;

namespace Skylark.Engine.Tests.Ui;

public class KeyHolderTests
{
    [Fact]
    public void The_topmost_open_canvas_that_holds_keys_has_them_and_keeps_them_for_the_whole_frame()
    {
        using var f = new UiFixture();
        var dialog = UiFactory.Canvas("Dialog", sortOrder: 60);
        var offer = UiFactory.Canvas("Offer", sortOrder: 45);
        UiFactory.Canvas("Hud", sortOrder: 80); // on top, but it leaves the keys alone
        dialog.HoldsKeys = offer.HoldsKeys = true;
        Assert.Same(dialog, f.Rt.Ui.KeyHolder);

        // A second panel of the same order opened later is above the first.
        var second = UiFactory.Canvas("Second", sortOrder: 60);
        second.HoldsKeys = true;
        Assert.Same(second, f.Rt.Ui.KeyHolder);

        // Within a frame the holder stays the one found as the frame began, so a panel closed
        // by a key does not hand the same key to the one below it.
        Canvas? during = null;
        new SceneObject("Closer").AddComponent(new Probe
        {
            Act = rt =>
            {
                second.SceneObject.SetActive(false);
                during = rt.Ui.KeyHolder;
            },
        });
        f.Rt.Tick(1f / 60f);
        Assert.Same(second, during);
        Assert.Same(dialog, f.Rt.Ui.KeyHolder);

        dialog.SceneObject.SetActive(false);
        Assert.Same(offer, f.Rt.Ui.KeyHolder);
        offer.HoldsKeys = false;
        Assert.Null(f.Rt.Ui.KeyHolder);
    }

    private sealed class Probe : Component
    {
        public Action<Runtime>? Act;

        protected internal override void OnFrame()
        {
            Act?.Invoke(Runtime);
            Act = null;
        }
    }
}
