namespace Skylark;

/// <summary>
/// Every scene the game registers, by the name it is loaded under. Builders register under these
/// and components load, find and unload by them, so a name is written once.
/// </summary>
public static class SceneNames
{
    // The front end, in the order a first launch meets it.
    public const string Startup = "Startup";
    public const string Welcome = "Welcome";
    public const string MainMenu = "MainMenu";
    public const string LevelSelection = "LevelSelection";

    /// <summary>The gameplay scene every level is flown in; the garage and the level scenes are laid over it.</summary>
    public const string Gameplay = "Plane-Simulator-Environment";
    /// <summary>The garage, laid over the gameplay scene (or opened on its own from the menu).</summary>
    public const string PlaneSelection = "PlaneSelection";

    // The level scenes laid over the gameplay scene; level records name them by these.
    public const string CareerLevel5 = "CareerLevel5";
    public const string RaceLevel = "RaceLevel";
    public const string PassengerLevel = "PassengerLevel";
    public const string ConvoyLevel = "ConvoyLevel";
    public const string RescueLevel1 = "RescueLevel1";
    public const string RescueLevel2 = "RescueLevel2";
    public const string RescueLevel3 = "RescueLevel3";
    public const string RescueLevel4 = "RescueLevel4";
    public const string BonusLevel = "BonusLevel";

    // Scenes for development, opened with --scene.
    public const string Sandbox = "Sandbox";
    public const string FlightSandbox = "FlightSandbox";
    public const string AiSandbox = "AiSandbox";
    public const string AdsShowcase = "AdsShowcase";
    public const string WorldTour = "WorldTour";
}
