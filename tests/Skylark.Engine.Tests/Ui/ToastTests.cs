/*
 * Checks that toasts queue up, that a short one lasts about 2 s and a long one 3.5 s, and that a
 * time scale of 0 does not hold them back.
 */
using Skylark.Engine.Ui;

namespace Skylark.Engine.Tests.Ui;

public class ToastTests
{
    [Fact]
    public void Toasts_show_one_after_another_for_their_length_even_while_paused()
    {
        using var f = new UiFixture();
        var shown = new List<string>();
        f.Rt.Ui.ToastShown += (t, _) => shown.Add(t);
        f.Rt.Clock.TimeScale = 0;
        f.Rt.Ui.ShowToast("No internet connection", longToast: false);
        f.Rt.Ui.ShowToast("Reward not available", longToast: true);
        // ToastShown fires when a toast is requested, not when its turn comes: both are logged
        // while the first is still current.
        Assert.Equal(new[] { "No internet connection", "Reward not available" }, shown);
        Assert.Equal("No internet connection", f.Rt.Ui.CurrentToast!.Text);
        f.Tick(115); // 1.92 s
        Assert.Equal("No internet connection", f.Rt.Ui.CurrentToast!.Text);
        // 125 frames make 2.08 s, past the first toast's time.
        f.Tick(10);
        Assert.Equal("Reward not available", f.Rt.Ui.CurrentToast!.Text);
        Assert.Equal(3.5f, f.Rt.Ui.CurrentToast.Duration);
        f.Tick(211);
        Assert.Null(f.Rt.Ui.CurrentToast);
    }
}
