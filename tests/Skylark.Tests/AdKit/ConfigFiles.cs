using Skylark.Frontend;

namespace Skylark.Tests.AdKit;

/// <summary>Game configurations made from a few settings, through the real loader.</summary>
internal static class ConfigFiles
{
    public static GameConfig With(string settingsJson)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(GameConfig.FileName), settingsJson);
        return GameConfig.Load(dir.Path, null);
    }
}
