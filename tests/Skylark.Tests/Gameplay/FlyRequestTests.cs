/*
 * Parses a command line with a --fly request, applies it through the game setup, and compares the
 * statics and saved levels with what the menus would have left. Configuration has to run before
 * the state is read, and the start scene is then asked from the same parsed command line.
 */
using Skylark.Engine;
using Skylark.Engine.Hosting;
using Skylark.Frontend;
using Skylark.Gameplay;
using Skylark.Tests.AdKit;

namespace Skylark.Tests.Gameplay;

[Collection(GameStaticsCollection.Name)]
public sealed class FlyRequestTests
{
    /// <summary>
    /// Words after --fly are mode (name or number), level and an optional plane. An expected -1
    /// means that saved level is not checked.
    /// </summary>
    [Theory]
    [InlineData("career 4 6", 0, "Career", 4, -1, 6)]
    [InlineData("1 6 4", 1, "Passenger", 6, -1, 4)]
    // Passenger flights and races fly their own record whatever level is given, as their cards store it.
    [InlineData("passenger 2 0", 1, "Passenger", 6, -1, 0)]
    [InlineData("race 0 2", 2, "Race", 5, -1, 2)]
    [InlineData("rescue 2 1", 3, "Rescue", -1, 2, 1)]
    [InlineData("5 0", 5, "BonusMode", 0, -1, 3)]
    public void Fly_sets_what_level_selection_and_the_garage_would_have_set(string values, int mode, string name, int career, int rescue, int plane)
    {
        using var statics = new FreshStatics();
        using var rt = new Runtime();
        // Plane 3 is given first, so a row such as "career 4 6" shows --fly's plane 6 replacing
        // it.
        var args = new List<string> { "--plane", "3", "--fly" };
        args.AddRange(values.Split(' '));
        var cl = CommandLine.Parse(args.ToArray(), GameOptions.All);
        GameSetup.Configure(rt, cl);

        Assert.Equal(mode, LevelSelection.ModeNum);
        Assert.Equal(name, Mode.ModeName);
        Assert.Equal(mode == 5, LevelSelection.PlayBonusLevel);
        Assert.False(GameManager.PlaneSelectionOpened);
        Assert.Equal(plane, Garage.PlaneIndex); // without its own plane, --fly keeps --plane's
        if (career >= 0) Assert.Equal(career, PrefData.GetCurrentLevel());
        if (rescue >= 0) Assert.Equal(rescue, PrefData.RescueGetCurrentLevel());
        Assert.Equal(Skylark.Content.Gameplay.GameplayScene.Name, GameSetup.StartScene(cl));
    }
}
