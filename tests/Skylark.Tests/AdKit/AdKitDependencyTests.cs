using System.Text.RegularExpressions;

namespace Skylark.Tests.AdKit;

/// <summary>
/// The ad kit sits below the facade: the facade may call into the kit, the kit reaches back only
/// through the interfaces it owns (<c>IAdKitFacade</c>). These read the sources, because the compiler
/// is happy with a cycle inside one project and the cycle came back once already.
/// </summary>
public sealed class AdKitDependencyTests
{
    // Inside namespace Skylark.AdKit the facade can be reached as "Monetisation.X" as well as by its
    // full name, so both spellings count.
    private static readonly Regex NamesTheFacade = new(@"\bSkylark\s*\.\s*Monetisation\b|\bMonetisation\s*\.\s*[A-Z]", RegexOptions.CultureInvariant);

    private static readonly Regex GlobalUsingOfTheFacade = new(@"global\s+using\s+(static\s+)?(\w+\s*=\s*)?Skylark\s*\.\s*Monetisation\b|<Using\s+Include\s*=\s*""Skylark\.Monetisation", RegexOptions.CultureInvariant);

    private static string GameSourceDir()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Skylark.slnx"))) return Path.Combine(dir.FullName, "src", "Skylark");
        }
        throw new InvalidOperationException("no Skylark.slnx above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void No_kit_source_names_the_facade_namespace()
    {
        string kit = Path.Combine(GameSourceDir(), "adkit");
        var files = Directory.GetFiles(kit, "*.cs", SearchOption.AllDirectories);
        // An empty or moved folder would pass the scan for nothing; the network base type lives here.
        Assert.Contains(files, f => Path.GetFileName(f) == "AdNetworkBase.cs");

        var offenders = new List<string>();
        foreach (var file in files)
        {
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
            {
                if (NamesTheFacade.IsMatch(lines[i])) offenders.Add($"{Path.GetRelativePath(kit, file)}:{i + 1}: {lines[i].Trim()}");
            }
        }
        Assert.Empty(offenders);
    }

    [Fact]
    public void No_global_using_brings_the_facade_into_the_kit()
    {
        string game = GameSourceDir();
        var offenders = Directory.GetFiles(game, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar) && !f.Contains(Path.DirectorySeparatorChar + "bin" + Path.DirectorySeparatorChar))
            .Concat(Directory.GetFiles(game, "*.csproj"))
            .Where(f => GlobalUsingOfTheFacade.IsMatch(File.ReadAllText(f)))
            .Select(f => Path.GetRelativePath(game, f))
            .ToList();
        Assert.Empty(offenders);
    }
}
