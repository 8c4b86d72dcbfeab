/*
 * Drives AnimationController through a Runtime: states and transitions are registered, a bool
 * parameter is set, and ticked frames let the change take effect. A log list filled by the enter
 * and exit actions lets a test check their order as well as their number. The refusal test needs
 * no ticks, because bad names throw from the call itself.
 */
using Skylark.Engine.Animation;

namespace Skylark.Engine.Tests.Animation;

public sealed class AnimationControllerTests : IDisposable
{
    private readonly Runtime _rt = new();

    public void Dispose() => _rt.Dispose();

    [Fact]
    public void A_bool_parameter_switches_state_and_runs_its_enter_action_once()
    {
        var girl = new SceneObject("RescueGirl");
        var ani = girl.AddComponent<AnimationController>();
        var log = new List<string>();
        ani.AddState("Idle", () => log.Add("enter idle"), () => log.Add("exit idle"));
        ani.AddState("Waving", () => log.Add("enter waving"));
        ani.AddTransition(null, "Waving", "ChangeState", true);
        ani.AddTransition("Waving", "Idle", "ChangeState", false);

        _rt.Tick(1f / 60);
        Assert.Equal("Idle", ani.CurrentStateName); // the first state is the default
        Assert.False(ani.GetBool("ChangeState"));

        ani.SetBool("ChangeState", true);
        Assert.True(ani.GetBool("ChangeState"));
        // The parameter stays true for all ten frames, so the transition with the null source
        // stays satisfied; it must not enter Waving again, or the log would hold a second "enter
        // waving".
        for (int i = 0; i < 10; i++) _rt.Tick(1f / 60);
        Assert.Equal("Waving", ani.CurrentStateName);
        Assert.Equal(new[] { "enter idle", "exit idle", "enter waving" }, log);

        ani.SetBool("ChangeState", false);
        _rt.Tick(1f / 60);
        Assert.Equal("Idle", ani.CurrentStateName);
    }

    [Fact]
    public void Unknown_parameters_read_false_and_bad_names_are_refused()
    {
        var ani = new SceneObject("A").AddComponent<AnimationController>();
        Assert.False(ani.GetBool("Nothing"));
        ani.AddState("Idle");
        Assert.Throws<InvalidOperationException>(() => ani.AddState("Idle"));
        Assert.Throws<InvalidOperationException>(() => ani.AddTransition(null, "Missing", "P"));
        Assert.Throws<InvalidOperationException>(() => ani.Play("Missing"));
    }
}
