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

    /// <summary>
    /// Beside the facade, the kit names nothing else of the game either: not the garage's plane,
    /// the configuration, the shared look or the key tables, and no other game type or folder.
    /// What it needs comes in through <c>IAdKitFacade</c>, the <c>IAdKitLook</c> it is handed and
    /// the settings its builder fills in. The game's types are collected from its assembly; a
    /// name the engine declares too (<c>Button</c>, <c>Label</c>) is the engine's, and comments
    /// and the text of string literals do not count.
    /// </summary>
    [Fact]
    public void The_kit_names_no_game_type_or_folder_outside_itself()
    {
        var game = typeof(GameProgram).Assembly;
        var engine = Architecture.SourceFiles.TypeNames(typeof(Skylark.Engine.Runtime).Assembly);
        engine.UnionWith(Architecture.SourceFiles.TypeNames(typeof(Skylark.Engine.Hosting.Window.WindowHost).Assembly));
        bool InKit(Type t) => t.Namespace == "Skylark.AdKit" || t.Namespace?.StartsWith("Skylark.AdKit.", StringComparison.Ordinal) == true;
        var outside = Architecture.SourceFiles.TypeNames(game, t => t.Namespace?.StartsWith("Skylark", StringComparison.Ordinal) == true && !InKit(t));
        outside.ExceptWith(Architecture.SourceFiles.TypeNames(game, InKit));
        // The kit's own members are its words too (its private Ring beside the game's Ring type).
        outside.ExceptWith(game.GetTypes().Where(InKit).SelectMany(t =>
            t.GetMembers(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance
                | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.DeclaredOnly)).Select(m => m.Name));
        outside.ExceptWith(engine);
        foreach (var name in new[] { "Garage", "GameConfig", "UiLook", "PrefKeys", "AdsManager" }) Assert.Contains(name, outside);
        var folders = game.GetTypes().Select(t => t.Namespace).OfType<string>()
            .Where(n => n.StartsWith("Skylark.", StringComparison.Ordinal) && !n.StartsWith("Skylark.AdKit", StringComparison.Ordinal))
            .Select(n => n.Split('.')[1]).Distinct().ToList();
        Assert.Contains("Frontend", folders);
        var names = new Regex(@"(?<![\w.])(" + string.Join("|", outside.OrderByDescending(n => n.Length).Select(Regex.Escape)) + @")(?!\w)", RegexOptions.CultureInvariant);
        // Inside namespace Skylark.AdKit a folder can be written as "Frontend.Garage" as well as in full.
        var folderList = string.Join("|", folders.Select(Regex.Escape));
        var folderNames = new Regex(@"\bSkylark\s*\.\s*(" + folderList + @")\b|(?<![\w.])(" + folderList + @")\s*\.\s*[A-Z]", RegexOptions.CultureInvariant);

        var files = Architecture.SourceFiles.CSharpUnder(Path.Combine("src", "Skylark", "adkit"));
        Assert.Contains(files, f => Path.GetFileName(f) == "IAdKitFacade.cs");
        var offenders = files.SelectMany(f =>
        {
            // Text the kit shows ("Jet Arrow") is no reference to a type.
            var code = Architecture.SourceFiles.WithoutComments(File.ReadAllText(f), blankStrings: true);
            return Architecture.SourceFiles.Matches(f, code, names).Concat(Architecture.SourceFiles.Matches(f, code, folderNames));
        }).ToList();
        Assert.True(offenders.Count == 0, "the kit reaches into the game:\n" + string.Join("\n", offenders));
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
