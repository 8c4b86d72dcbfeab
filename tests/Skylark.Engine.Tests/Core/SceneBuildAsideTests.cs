namespace Skylark.Engine.Tests.Core;

/// <summary>A scene built elsewhere (the window builds beside its loading screen) must leave the game as a build in place does.</summary>
public class SceneBuildAsideTests
{
    /// <summary>Draws a random number every frame, as a menu's animation might while the loading bar fills.</summary>
    private sealed class Drawer : Component
    {
        public List<string>? Log;
        protected internal override void OnFrame() => Log!.Add("frame " + Runtime.Random.NextUInt());
    }

    private static (Runtime Rt, List<string> Log, List<int> Threads) Make()
    {
        var log = new List<string>();
        var threads = new List<int>();
        var rt = new Runtime();
        rt.Scenes.Register("Menu", _ => new SceneObject("menu").AddComponent(new Drawer { Log = log }));
        rt.Scenes.Register("Level", _ =>
        {
            // A builder reaches its runtime as the current one and draws from its random source.
            var r = Runtime.RequireCurrent;
            threads.Add(Environment.CurrentManagedThreadId);
            for (int i = 0; i < 3; i++) log.Add("build " + r.Random.NextUInt());
            new SceneObject("level").AddComponent(new Drawer { Log = log });
        });
        return (rt, log, threads);
    }

    /// <summary>Loads the menu, then the level behind a bar of <paramref name="barFrames"/> frames, ticking 12 frames in all.</summary>
    private static List<string> Play(Runtime rt, List<string> log, int barFrames)
    {
        rt.Scenes.Load("Menu");
        var op = rt.Scenes.LoadAsync("Level");
        op.AllowActivation = false;
        for (int i = 0; i < 12; i++)
        {
            if (i == barFrames) op.AllowActivation = true;
            rt.Tick(1f / 60);
            log.Add("tick " + rt.Clock.FrameCount + " " + string.Join(",", rt.Scenes.OpenScenes.ToArray().Select(s => s.Name)));
        }
        return log;
    }

    [Theory]
    [InlineData(4)]
    [InlineData(8)]
    public void A_build_run_on_another_thread_draws_the_same_numbers_at_the_same_point_as_one_in_place(int barFrames)
    {
        var (here, hereLog, hereThreads) = Make();
        using (here) Play(here, hereLog, barFrames);

        var (aside, asideLog, asideThreads) = Make();
        using (aside)
        {
            // As the window does it: on a thread of its own with the runtime current there, the tick waiting for it.
            aside.Scenes.BuildAside = build =>
            {
                Scene? built = null;
                var t = new Thread(() =>
                {
                    aside.MakeCurrent();
                    built = build();
                });
                t.Start();
                t.Join();
                return built!;
            };
            Play(aside, asideLog, barFrames);
        }

        Assert.NotEqual(Environment.CurrentManagedThreadId, Assert.Single(asideThreads));
        Assert.Equal(Environment.CurrentManagedThreadId, Assert.Single(hereThreads));
        Assert.Contains(hereLog, l => l.StartsWith("build ", StringComparison.Ordinal));
        Assert.Contains("tick 12 Level", hereLog);
        Assert.Equal(hereLog, asideLog);
    }

    [Fact]
    public void The_scene_a_load_built_waits_to_be_seen_until_it_is_let_in()
    {
        var (rt, log, _) = Make();
        using (rt)
        {
            rt.Scenes.Load("Menu");
            Assert.Null(rt.Scenes.Waiting);
            var op = rt.Scenes.LoadAsync("Level");
            op.AllowActivation = false;
            rt.Tick(1f / 60);
            // Not built yet: the build comes a few frames into the bar.
            Assert.Null(rt.Scenes.Waiting);
            for (int i = 0; i < 4; i++) rt.Tick(1f / 60);
            var waiting = Assert.IsType<Scene>(rt.Scenes.Waiting);
            Assert.Equal("Level", waiting.Name);
            Assert.False(waiting.IsLoaded);
            op.AllowActivation = true;
            rt.Tick(1f / 60);
            Assert.Null(rt.Scenes.Waiting);
            Assert.Same(waiting, rt.Scenes.ActiveScene);
        }
    }
}
