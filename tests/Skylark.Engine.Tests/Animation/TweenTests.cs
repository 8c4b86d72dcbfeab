/*
 * Covers the tween components and the Easing curves they use. Most tests call Counter for a
 * FloatTween from 0 to 10, start it, tick 1/60 s frames with Run, and compare the value and the
 * callback counts. With a linear ease and a one-second duration, the value is ten times the
 * seconds played. Other tests put rotation, scale, move and colour tweens on real scene objects
 * and read the result from the object.
 */
using Skylark.Engine.Animation;
using System.Numerics;

namespace Skylark.Engine.Tests.Animation;

public sealed class TweenTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly Runtime _rt = new();

    public void Dispose() => _rt.Dispose();

    private void Run(float seconds)
    {
        for (int i = 0; i < (int)Math.Round(seconds / Dt); i++) _rt.Tick(Dt);
    }

    /// <summary>
    /// Returns functions and not plain numbers, because a tuple would copy the locals as they are
    /// now. The functions read the same captured variables that the setter and callbacks write, so
    /// each call gives the latest state.
    /// </summary>
    private (FloatTween Tween, Func<float> Value, Func<int> Completed, Func<int> Rewound) Counter(float seconds = 1f, Ease ease = Ease.Linear)
    {
        // Lies outside the 0 to 10 range, so reading 0 proves that the setter was called.
        float value = -1;
        int completed = 0, rewound = 0;
        var t = new SceneObject("T").AddComponent(new FloatTween
        {
            From = 0, To = 10, Duration = seconds, Ease = ease,
            Setter = v => value = v,
        });
        t.OnComplete = () => completed++;
        t.OnRewound = () => rewound++;
        return (t, () => value, () => completed, () => rewound);
    }

    [Fact]
    public void Forward_play_reaches_the_end_and_completes_once()
    {
        var (t, value, completed, _) = Counter();
        t.PlayForward();
        Assert.Equal(0f, value()); // the start is applied at once
        Run(0.5f);
        Assert.Equal(5f, value(), 2);
        Assert.True(t.IsPlaying);
        // Brings the total to 1.1 s. The value must land on exactly 10, which is why the next
        // check has no tolerance.
        Run(0.6f);
        Assert.Equal(10f, value());
        Assert.True(t.IsComplete && !t.IsPlaying);
        Run(1f);
        t.PlayForward(); // already run forward: changes nothing
        Run(1f);
        Assert.Equal(1, completed());
        Assert.Equal(10f, value());
    }

    [Fact]
    public void Backward_play_returns_from_wherever_it_is()
    {
        var (t, value, completed, rewound) = Counter();
        t.PlayForward();
        Run(0.5f);
        // Turning round at 5 must go back from 5 and not jump to the end first: 0.25 s later the
        // value is 2.5. Reaching the start counts as rewound, not as completed.
        t.PlayBackwards();
        Run(0.25f);
        Assert.Equal(2.5f, value(), 2);
        Assert.True(t.IsBackwards);
        Run(0.5f);
        Assert.Equal(0f, value());
        Assert.True(t.IsAtStart);
        Assert.Equal((0, 1), (completed(), rewound()));
        t.PlayBackwards(); // at the start already
        Assert.False(t.IsPlaying);
    }

    [Fact]
    public void Gear_toggle_alternates_forward_and_backwards()
    {
        var gear = new SceneObject("Gear");
        var swing = gear.AddComponent(new RotateTween { FromEuler = Vector3.Zero, ToEuler = new Vector3(90, 0, 0), Duration = 0.5f });
        swing.PlayForward();
        Run(0.6f);
        Assert.Equal(90f, gear.Transform.LocalEulerAngles.X, 2);
        swing.PlayBackwards();
        Run(0.6f);
        // Compares the whole rotation with no rotation at all, as a dot product of two unit
        // quaternions near 1 means they almost agree. This avoids reading tiny angles back as
        // Euler values.
        Assert.True(Quaternion.Dot(Quaternion.Identity, gear.Transform.LocalRotation) > 0.99999f);
    }

    [Fact]
    public void Pause_holds_the_value_and_resume_carries_on()
    {
        var (t, value, completed, _) = Counter();
        t.PlayForward();
        Run(0.25f);
        t.Pause();
        float held = value();
        // Two seconds would be enough to finish the tween if the pause did not hold it.
        Run(2f);
        Assert.Equal(held, value());
        Assert.False(t.IsPlaying);
        t.Resume();
        Run(0.5f);
        Assert.Equal(7.5f, value(), 2);
        Run(0.5f);
        Assert.Equal(1, completed());
    }

    /// <summary>
    /// Builds the cases from the enum itself, so an ease added later is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var d = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) d.Add(e);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -3f));
        Assert.Equal(1f, Easing.Evaluate(ease, 7f));
        // No curve may jump near its ends: the step into the first and out of the last
        // thousandth stays small.
        Assert.InRange(Easing.Evaluate(ease, 0.001f), -0.05f, 0.05f);
        Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.95f, 1.05f);
        // The InOut curves are picked by name, so a new ease with that prefix must also pass
        // through 0.5 at its middle.
        if (ease.ToString().StartsWith("InOut")) Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 3);
    }

    [Theory]
    [InlineData(Ease.OutBack, true)]
    [InlineData(Ease.OutElastic, true)]
    [InlineData(Ease.OutBounce, false)]
    [InlineData(Ease.InOutSine, false)]
    public void Only_back_and_elastic_overshoot(Ease ease, bool overshoots)
    {
        float max = 0;
        // Only the top side is searched, which suits the Out forms used as overshooting rows. The
        // 0.001 margin keeps rounding near 1 from counting as an overshoot.
        for (int i = 0; i <= 1000; i++) max = Math.Max(max, Easing.Evaluate(ease, i / 1000f));
        Assert.Equal(overshoots, max > 1.001f);
    }

    [Fact]
    public void The_tween_applies_its_ease()
    {
        var (t, value, _, _) = Counter(ease: Ease.InQuad);
        t.PlayForward();
        Run(0.5f);
        Assert.Equal(2.5f, value(), 2); // 10 × 0.5²
    }

    [Fact]
    public void A_tween_that_ignores_time_scale_moves_while_the_game_is_paused()
    {
        var (game, gameValue, _, _) = Counter();
        var (menu, menuValue, menuDone, _) = Counter();
        menu.IgnoreTimeScale = true;
        game.PlayForward();
        menu.PlayForward();
        // Set after both tweens have begun. The menu tween must then advance by the unscaled frame
        // time, reaching 5 after 0.5 s, while the other stays at its start value.
        _rt.Clock.TimeScale = 0;
        Run(0.5f);
        Assert.Equal(0f, gameValue());
        Assert.Equal(5f, menuValue(), 2);
        Run(0.6f);
        Assert.Equal(1, menuDone());
    }

    [Fact]
    public void Scale_play_chains_from_its_own_completion_like_the_menu_toggle()
    {
        var icon = new SceneObject("SoundImage");
        int shrunk = 0, restored = 0;
        // The inner Play runs from within the first tween's completion and reuses that tween. Its
        // new settings and callback must survive the rest of the completion; clearing the callback
        // afterwards, for example, would lose the second play.
        ScaleTween.Play(icon, 0.9f, 0.1f, Ease.InOutSine, () =>
        {
            shrunk++;
            ScaleTween.Play(icon, 1f, 0.1f, Ease.InOutSine, () => restored++);
        });
        // The checks fall at about 0.05, 0.15 and 0.35 s: in the middle of the shrink, after it,
        // and after both 0.1 s plays.
        Run(0.05f);
        Assert.InRange(icon.Transform.LocalScale.X, 0.9f, 0.999f);
        Run(0.1f);
        Assert.Equal(1, shrunk);
        Run(0.2f);
        Assert.Equal((1, 1), (shrunk, restored));
        Assert.Equal(Vector3.One, icon.Transform.LocalScale);
        Assert.Single(icon.Components); // the second play reused the first tween
    }

    [Fact]
    public void Scale_play_leaves_a_designers_tween_alone()
    {
        var o = new SceneObject("Plane");
        var designed = o.AddComponent(new ScaleTween { From = Vector3.One, To = new Vector3(2), Duration = 3 });
        // Play must add a tween of its own here. Taking over the existing one would overwrite its
        // three-second duration.
        ScaleTween.Play(o, 0.5f, 0.1f);
        Assert.Equal(2, o.Components.Count);
        Assert.Equal(3f, designed.Duration);
    }

    [Theory]
    [InlineData(TweenLoop.PingPong, 2, 1.5f, 5f, false)]
    [InlineData(TweenLoop.PingPong, 2, 2.1f, 0f, true)]
    [InlineData(TweenLoop.Restart, 3, 2.5f, 5f, false)]
    [InlineData(TweenLoop.Restart, 3, 3.1f, 10f, true)]
    [InlineData(TweenLoop.PingPong, -1, 101.5f, 5f, false)]
    public void Loops_restart_or_come_back(TweenLoop loop, int loops, float after, float expected, bool done)
    {
        var (t, value, completed, _) = Counter();
        t.Loop = loop;
        t.Loops = loops;
        t.PlayForward();
        // Loops counts single legs. A ping-pong of 2 is out and back, so 1.5 s is half way home
        // and the end is at 0. With -1 it never ends: after 101.5 s it has done 101 legs and is
        // half way back on the next.
        Run(after);
        Assert.Equal(expected, value(), 1);
        Assert.Equal(done ? 1 : 0, completed());
    }

    [Fact]
    public void Delay_waits_before_moving_and_play_on_start_plays()
    {
        var (t, value, _, _) = Counter();
        t.Delay = 0.5f;
        // Set after the component was added but before the first tick, which is still early
        // enough. After 1 s, half went on the delay and half on moving, hence 5.
        t.PlayOnStart = true;
        Run(0.45f);
        Assert.Equal(0f, value());
        Run(0.55f);
        Assert.Equal(5f, value(), 1);
    }

    [Fact]
    public void From_current_starts_where_the_target_is()
    {
        var o = SceneObject.Create("Box", new Vector3(3, 0, 0));
        // From is left unset; the box's own x = 3 is the start, so half way to 5 is 4.
        var move = o.AddComponent(new MoveTween { To = new Vector3(5, 0, 0), Duration = 1, FromCurrent = true });
        move.PlayForward();
        Run(0.5f);
        Assert.Equal(4f, o.Transform.LocalPosition.X, 2);
    }

    [Fact]
    public void Colour_tween_fades_an_image_and_tints_a_renderer_without_its_material()
    {
        var o = new SceneObject("Fade");
        var img = o.AddComponent<Skylark.Engine.Ui.Image>();
        var mr = o.AddComponent<Skylark.Engine.Rendering.MeshRenderer>();
        var fade = o.AddComponent(new ColorTween { From = Color.Black.WithAlpha(0), To = Color.Black, Duration = 1, Image = img, Renderer = mr });
        fade.PlayForward();
        Run(0.5f);
        Assert.Equal(0.5f, img.Color.A, 2);
        Assert.Equal(0.5f, mr.ColorOverride!.Value.A, 2);
        // The renderer never had a material. Its fade goes through ColorOverride, and the tween
        // must not create a material for it.
        Assert.Null(mr.Material);
    }
}
