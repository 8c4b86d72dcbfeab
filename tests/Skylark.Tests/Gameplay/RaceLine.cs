using System.Numerics;
using Skylark.Content.Gameplay;
using Skylark.Content.Levels;
using Skylark.Engine;
using Skylark.Engine.Ui;
using Skylark.Flight;
using Skylark.Gameplay;

namespace Skylark.Tests.Gameplay;

/// <summary>
/// One race flown in the real gameplay scene, headless, by a steady pilot on the yoke and the
/// throttle: it waits through the countdown, then takes off at full throttle and flies the drawn
/// course ring by ring, banking toward the next ring it has not passed and holding the climb
/// that meets its height, and past the last ring it heads for the finish. A pilot that dawdles
/// flies the same line at a part throttle. The course is forced after the draw.
/// </summary>
internal static class RaceLine
{
    public sealed record Result(bool Won, bool Lost, float PlayerFinish, float OpponentFinish, int RingsPassed, float[] PlayerRings, float[] OpponentRings, List<string> Counter);

    /// <param name="throttleShare">Share of the slider's top held in the air: 1 for a good pilot.</param>
    public static Result Fly(int course, int plane, float throttleShare, int seed, float seconds = 150f)
    {
        GameStatics.Reset();
        try
        {
            using var rt = new Runtime(new RuntimeOptions { Seed = seed, Headless = true });
            GameSetup.Configure(rt);
            new FlyRequest(2, 5, plane).Apply();
            rt.Scenes.Load(GameplayScene.Name);
            rt.Tick(0);
            for (int i = 0; i < 5; i++) rt.Tick(1f / 60f);
            var manager = rt.Find("RaceModeManager")!.GetComponent<RaceModeManager>()!;
            for (int i = 0; i < manager.CheckPoints.Length; i++) manager.CheckPoints[i].SetActive(i == course);
            var ai = manager.Opponent!;
            ai.wayPointManager = manager.AIWayPointManager[course];
            var rings = RaceLevelScene.Routes[course].Select((_, i) => rt.Find($"Race{course}Ring{i}")!).ToArray();
            var marks = rings.Select(r => r.GetComponent<RaceRing>()!).ToArray();
            var gm = GameManager._Instance!;
            var playerRings = Enumerable.Repeat(-1f, rings.Length).ToArray();
            var aiRings = Enumerable.Repeat(-1f, rings.Length).ToArray();
            float playerFinish = -1f, aiFinish = -1f;
            int aiIndex = ai.WayPointIndex;
            int frames = 5;
            var counter = new List<string>();
            var counterLabel = rt.FindIncludingInactive("RingCounter")?.GetComponent<Label>();
            while (frames < seconds * 60 && !gm.isComplete && !gm.isFailed)
            {
                float t = frames / 60f;
                if (t > RaceLevelScene.StartSignal + 0.2f) Steer(rt, gm, rings, marks, throttleShare);
                rt.Tick(1f / 60f);
                frames++;
                t = frames / 60f;
                for (int k = 0; k < rings.Length; k++)
                    if (playerRings[k] < 0 && marks[k].Passed) playerRings[k] = t;
                if (ai.WayPointIndex != aiIndex)
                {
                    if (aiIndex < rings.Length) aiRings[aiIndex] = t;
                    aiIndex = ai.WayPointIndex;
                }
                if (playerFinish < 0 && PlaneController.FinishReached) playerFinish = t;
                if (counterLabel != null && (counter.Count == 0 || counter[^1] != counterLabel.Text)) counter.Add(counterLabel.Text);
                if (aiFinish < 0 && !ai.SceneObject.ActiveSelf) aiFinish = t;
            }
            // The opponent's time at the finish, when the player got there first and it flew on.
            for (int extra = 0; aiFinish < 0 && gm.isComplete && extra < 60 * 60; extra++)
            {
                var before = ai.Transform.Position;
                rt.Tick(1f / 60f);
                frames++;
                if (ai.WayPointIndex != aiIndex)
                {
                    if (aiIndex < rings.Length) aiRings[aiIndex] = frames / 60f;
                    aiIndex = ai.WayPointIndex;
                }
                if (before.Z < RaceLevelScene.Finish.Z && ai.Transform.Position.Z >= RaceLevelScene.Finish.Z) aiFinish = frames / 60f;
            }
            return new Result(gm.isComplete, gm.isFailed, playerFinish, aiFinish, marks.Count(m => m.Passed), playerRings, aiRings, counter);
        }
        finally
        {
            GameStatics.Reset();
        }
    }

    /// <summary>The pilot's hands for one frame: the next ring not yet passed, or the finish.</summary>
    private static void Steer(Runtime rt, GameManager gm, SceneObject[] rings, RaceRing[] marks, float throttleShare)
    {
        var plane = gm.CurrentPlane;
        var flight = plane?.AeroplaneController;
        var slider = gm.ThrottleSlider;
        if (plane == null || flight == null || slider == null || !plane.SceneObject.ActiveInHierarchy) return;
        bool rolling = flight.Altitude < 4f && flight.ForwardSpeed < 40f;
        slider.Value = slider.MaxValue * (rolling ? 1f : throttleShare);
        Vector3 next = RaceLevelScene.Finish;
        for (int i = 0; i < rings.Length; i++)
            if (!marks[i].Passed) { next = rings[i].Transform.Position; break; }
        if (rolling)
        {
            // On the runway: wait for flying speed, then lift off.
            UiScripting.SetAxis(rt, "Mouse X", 0);
            UiScripting.SetAxis(rt, "Mouse Y", flight.ForwardSpeed > 28f ? -0.15f : 0f);
            return;
        }
        var p = plane.Transform.Position;
        var to = next - p;
        float dist = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        var fwd = plane.Transform.Forward;
        float heading = MathF.Atan2(fwd.X, fwd.Z), want = MathF.Atan2(to.X, to.Z);
        float err = MathF.IEEERemainder(want - heading, MathF.Tau) * Euler.Rad2Deg;
        float bank = Math.Clamp(err / 20f, -1f, 1f);
        UiScripting.SetAxis(rt, "Mouse X", bank);
        float climb = MathF.Atan2(to.Y, MathF.Max(dist, 1f)) * Euler.Rad2Deg;
        float speed = MathF.Max(flight.ForwardSpeed, 10f);
        float wantVy = to.Y / MathF.Max(dist / speed, 1f);
        float vy = plane.PlaneRigidbody?.Velocity.Y ?? 0f;
        float noseUp = climb + 1.5f * (wantVy - vy);
        UiScripting.SetAxis(rt, "Mouse Y", Math.Clamp(-noseUp / 80f, -0.25f, 0.15f) - 0.22f * MathF.Abs(bank));
    }
}
