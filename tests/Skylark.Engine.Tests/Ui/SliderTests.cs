using System.Numerics;
using Skylark.Engine.Ui;

namespace Skylark.Engine.Tests.Ui;

public class SliderTests
{
    private static (Slider Slider, List<float> Changes) Throttle(UiFixture f, SliderDirection dir = SliderDirection.LeftToRight)
    {
        // 200 px of travel: the handle (40 px across) keeps 20 px from each end of a 240 px slider.
        var size = dir is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? new Vector2(240, 40) : new Vector2(40, 240);
        var s = UiFactory.Slider(f.Root, "ThrottleSlider", AnchorPreset.TopLeft, new(100, 100), size, 0, 100, 0, dir);
        var changes = new List<float>();
        s.ValueChanged += changes.Add;
        return (s, changes);
    }

    [Fact]
    public void Value_changed_fires_on_every_change_from_code_but_not_for_the_same_value_or_a_silent_set()
    {
        using var f = new UiFixture();
        var (s, changes) = Throttle(f);
        s.Value = 0.5f;
        s.Value = 0.5f;
        s.Value = 250;
        s.SetValueWithoutNotify(10);
        s.Value = -3;
        Assert.Equal(new[] { 0.5f, 100f, 0f }, changes);
        Assert.Equal(0, s.Value);
    }

    [Fact]
    public void Narrowing_the_range_clamps_the_value_and_says_so()
    {
        using var f = new UiFixture();
        var (s, changes) = Throttle(f);
        s.Value = 80;
        s.MaxValue = 60;
        Assert.Equal(new[] { 80f, 60f }, changes);
        s.MinValue = 70; // min above max for a moment, as a builder setting the range in either order does
        s.MaxValue = 120;
        Assert.Equal(70, s.Value);
    }

    [Theory]
    [InlineData(2.4f, 2f)]
    [InlineData(2.5f, 2f)]
    [InlineData(2.6f, 3f)]
    [InlineData(99.7f, 100f)]
    public void Whole_number_sliders_round(float set, float expected)
    {
        using var f = new UiFixture();
        var (s, _) = Throttle(f);
        s.WholeNumbers = true;
        s.Value = set;
        Assert.Equal(expected, s.Value);
    }

    [Fact]
    public void Dragging_moves_the_value_under_the_finger_and_fires_on_each_change()
    {
        using var f = new UiFixture();
        var (s, changes) = Throttle(f);
        f.Down(new Vector2(170, 120));   // 50 px along 200 px of travel
        Assert.Equal(25f, s.Value, 3);
        f.Move(new Vector2(220, 60));    // off the slider vertically: it keeps following along its axis
        Assert.Equal(50f, s.Value, 3);
        f.Move(new Vector2(900, 120));   // past the end
        Assert.Equal(100f, s.Value, 3);
        f.Up(new Vector2(900, 120));
        f.Move(new Vector2(120, 120));   // finger up: nothing follows
        Assert.Equal(100f, s.Value, 3);
        Assert.Equal(3, changes.Count);
    }

    [Fact]
    public void A_vertical_slider_grows_upward_and_grabbing_the_handle_does_not_jump_it()
    {
        using var f = new UiFixture();
        var (s, _) = Throttle(f, SliderDirection.BottomToTop);
        s.Value = 50; // handle centre at y = 100 + 20 + 100 = 220
        f.Down(new Vector2(120, 230)); // on the handle, 10 px below its centre
        Assert.Equal(50f, s.Value, 3);
        f.Move(new Vector2(120, 180));
        Assert.Equal(75f, s.Value, 3);
        f.Up(new Vector2(120, 180));
        f.Down(new Vector2(120, 320)); // on the track near the bottom: jumps
        Assert.Equal(0f, s.Value, 3);
    }

    [Fact]
    public void A_non_interactable_slider_ignores_the_finger()
    {
        using var f = new UiFixture();
        var (s, changes) = Throttle(f);
        s.Interactable = false;
        f.Down(new Vector2(220, 120));
        f.Move(new Vector2(300, 120));
        Assert.Empty(changes);
    }
}
