using System.Numerics;
using Skylark.Content.Gameplay;
using Skylark.Content.Levels;
using Skylark.Engine;
using Skylark.Flight;
using Skylark.Frontend;
using Skylark.Gameplay;

namespace Skylark.Tests.Gameplay;

/// <summary>
/// Each of the race's three courses flown by the opponent in the real gameplay scene, headless,
/// while the player's plane stays on the runway: it waits for the start, takes off beside the
/// player, enters every ring of its course in order near the ring's centre, and at the finish
/// wins the race.
/// </summary>
[Collection(Skylark.Tests.AdKit.GameStaticsCollection.Name)]
public sealed class RaceCoursesFlightTests : IClassFixture<RaceCoursesFlightTests.Flights>
{
    private readonly Flights _f;

    public RaceCoursesFlightTests(Flights flights) => _f = flights;

    /// <summary>
    /// FirstMove is in seconds of scene time and stays -1 if the opponent never moves. Advances
    /// pairs the index of the ring being left with the opponent's position in that ring's local
    /// space; Closest holds the smallest distance to each ring's centre.
    /// </summary>
    public sealed record Flight(
        Vector3 OpponentStart, Vector3 PlayerStart, float FirstMove,
        List<(int Ring, Vector3 Local)> Advances, float[] Closest, float LowestAfterTakeOff,
        bool Failed, bool OpponentGone, int[] ShownCourses);

    /// <summary>One race per course, the course forced after the draw.</summary>
    public sealed class Flights
    {
        // Long enough for the rival of the light trainer, slowed to that plane's pace, to reach the finish.
        public const float Seconds = 150f;
        public readonly Flight[] ByCourse = new Flight[RaceLevelScene.Routes.Length];

        public Flights()
        {
            for (int r = 0; r < ByCourse.Length; r++) ByCourse[r] = Fly(r);
        }

        private static Flight Fly(int course)
        {
            GameStatics.Reset();
            try
            {
                using var rt = new Runtime(new RuntimeOptions { Seed = 7 });
                GameSetup.Configure(rt);
                new FlyRequest(2, 5, 0).Apply();
                rt.Scenes.Load(GameplayScene.Name);
                rt.Tick(0);
                for (int i = 0; i < 5; i++) rt.Tick(1f / 60f);
                var manager = rt.Find("RaceModeManager")!.GetComponent<RaceModeManager>()!;
                // Must be read before the next line switches the groups, as it records what the
                // draw itself left active.
                var shown = manager.CheckPoints.Select((g, i) => (g, i)).Where(x => x.g.ActiveSelf).Select(x => x.i).ToArray();
                for (int i = 0; i < manager.CheckPoints.Length; i++) manager.CheckPoints[i].SetActive(i == course);
                var ai = manager.Opponent!;
                // The opponent steers by this manager and not by the groups on show, so both have
                // to be changed; otherwise it would fly the drawn course past hidden rings.
                ai.wayPointManager = manager.AIWayPointManager[course];
                var rings = RaceLevelScene.Routes[course].Select((_, i) => rt.Find($"Race{course}Ring{i}")!.Transform).ToArray();
                var start = ai.Transform.Position;
                var player = GameManager._Instance!.CurrentPlane!.Transform.Position;
                var advances = new List<(int, Vector3)>();
                var closest = Enumerable.Repeat(float.MaxValue, rings.Length).ToArray();
                float firstMove = -1f, lowest = float.MaxValue;
                int index = ai.WayPointIndex;
                // Starts at 6 because five frames have already run, so step / 60 is the scene time
                // after the tick: 0.1 seconds on the first pass.
                for (int step = 6; step <= Seconds * 60 && ai.SceneObject.ActiveSelf; step++)
                {
                    rt.Tick(1f / 60f);
                    var p = ai.Transform.Position;
                    if (firstMove < 0 && Vector3.Distance(p, start) > 0.5f) firstMove = step / 60f;
                    // Measured only between the first ring and the last. While index is 0 the
                    // plane is still on the runway or climbing away, which would pull the minimum
                    // down to the ground.
                    if (index >= 1 && index < rings.Length) lowest = MathF.Min(lowest, ai.aeroplaneController!.Altitude);
                    for (int k = 0; k < rings.Length; k++) closest[k] = MathF.Min(closest[k], Vector3.Distance(p, rings[k].Position));
                    if (ai.WayPointIndex != index)
                    {
                        // Stored under the old index, the ring just entered. If the index jumped
                        // from 2 to 4 in one frame, only 2 would be added and the order check
                        // would miss ring 3.
                        advances.Add((index, rings[index].InverseTransformPoint(p)));
                        index = ai.WayPointIndex;
                    }
                }
                // Built before the finally block runs, since the reset there clears the statics
                // that GameManager._Instance belongs to.
                return new Flight(start, player, firstMove, advances, closest, lowest,
                    GameManager._Instance!.isFailed, !ai.SceneObject.ActiveSelf, shown);
            }
            finally
            {
                GameStatics.Reset();
            }
        }
    }

    public static TheoryData<int> Courses => new(Enumerable.Range(0, RaceLevelScene.Routes.Length));

    [Fact]
    public void The_draw_shows_one_course_and_the_opponent_waits_beside_the_player_until_the_start()
    {
        foreach (var f in _f.ByCourse)
        {
            Assert.Single(f.ShownCourses);
            // Level with the player on the runway, on the other side of the centre line.
            Assert.InRange(f.OpponentStart.Z - f.PlayerStart.Z, -1f, 1f);
            Assert.InRange(f.OpponentStart.X - f.PlayerStart.X, 15f, 21f);
            // Held until the start signal; rolling within moments of it.
            Assert.InRange(f.FirstMove, (float)RaceLevelScene.StartSignal, (float)RaceLevelScene.StartSignal + 2.5f);
        }
    }

    [Theory]
    [MemberData(nameof(Courses))]
    public void The_opponent_flies_through_every_ring_of_its_course_in_order(int course)
    {
        var f = _f.ByCourse[course];
        // RingVolume is a full size and Local is measured from the ring's centre, so half of it is
        // the reach to either side. Local.Z is left unchecked.
        var half = RaceLevelScene.RingVolume / 2f;
        // Comparing with 0, 1, 2 and so on catches a ring left out, repeated or taken out of turn.
        Assert.Equal(Enumerable.Range(0, RaceLevelScene.Routes[course].Length), f.Advances.Select(a => a.Ring));
        Assert.All(f.Advances, a =>
        {
            Assert.InRange(MathF.Abs(a.Local.X), 0f, half.X + 4f);
            Assert.InRange(MathF.Abs(a.Local.Y), 0f, half.Y + 4f);
        });
        Assert.All(f.Closest, c => Assert.InRange(c, 0f, CourseBuilder.RingRadius + 4f));
        Assert.True(f.LowestAfterTakeOff > 30f, $"down to {f.LowestAfterTakeOff:F0} m between the rings");
    }

    [Theory]
    [MemberData(nameof(Courses))]
    public void With_the_player_still_on_the_runway_the_opponent_wins_at_the_finish(int course)
    {
        var f = _f.ByCourse[course];
        // The opponent's win shows up as the player's failure.
        Assert.True(f.Failed);
        Assert.True(f.OpponentGone);
    }
}
