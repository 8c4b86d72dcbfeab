/*
 * Starts rescue cut scene 5 in the fully loaded gameplay scene and looks at it twice, five and
 * seven seconds in. At the first look the door has triggered and the player's plane is switched
 * off; at the second the plane is back and the cut scene is off. GameStatics is reset before and
 * after, because GameManager is reached through a static.
 */
using Skylark.Engine;
using Skylark.Gameplay;

namespace Skylark.Tests.Gameplay;

/// <summary>A rescue cut scene of the real gameplay scene: the rescued figure walks to the rescue plane and its door takes her aboard.</summary>
[Collection(Skylark.Tests.AdKit.GameStaticsCollection.Name)]
public sealed class RescuePickUpTests
{
    [Fact]
    public void The_figure_walks_to_the_rescue_planes_door_and_is_taken_aboard_before_the_flight_comes_back()
    {
        GameStatics.Reset();
        try
        {
            using var rt = new Runtime(new RuntimeOptions { Seed = 7 });
            GameSetup.Configure(rt);
            new FlyRequest(3, 3, 3).Apply();
            rt.Scenes.Load(Skylark.Content.Gameplay.GameplayScene.Name);
            rt.Tick(0);
            rt.Tick(1f / 60f);
            var gm = GameManager._Instance!;
            gm.StartRescueLevelCutScenes(5);
            var door = rt.Find("RescueDoor5")!.GetComponent<Skylark.Flight.ObjectsInteractions>()!;
            var figure = rt.Find("RescueGirl5")!;
            Assert.Equal(Skylark.Content.Levels.RescueMissions.RescueFigureTag, figure.Tag);
            Assert.False(door.IsTriggered);
            for (int i = 0; i < 5 * 60; i++) rt.Tick(1f / 60f);
            Assert.True(door.IsTriggered);
            // Being taken aboard means that the figure becomes a child of the door's object.
            Assert.Same(door.SceneObject, figure.Parent);
            Assert.False(gm.CurrentPlane!.SceneObject.ActiveSelf);
            for (int i = 0; i < 2 * 60; i++) rt.Tick(1f / 60f);
            Assert.True(gm.CurrentPlane!.SceneObject.ActiveSelf);
            // The object should be inactive by now, so the lookup has to include inactive ones.
            Assert.False(rt.FindIncludingInactive("RescueCutScenes[5]")!.ActiveSelf);
        }
        finally
        {
            GameStatics.Reset();
        }
    }
}
