using System.Reflection;
using System.Text.RegularExpressions;
using Skylark.Engine;

namespace Skylark.Tests.Architecture;

/// <summary>
/// The engine is written for this game but knows nothing of it: no source file of the engine
/// projects names a type of the game, one of its scenes, one of its preference keys or the
/// game's own name. The names are taken from the game itself (its assembly, its registered
/// scenes, its key tables), so the rule keeps up as the game grows; comments count, because a
/// comment that speaks of the game's planes misleads as much as code that uses them.
/// </summary>
[Collection("game")]
public sealed class EngineNamesNoGameTests
{
    private static readonly string[] EngineDirs = [Path.Combine("src", "Skylark.Engine"), Path.Combine("src", "Skylark.Engine.Raylib")];

    private static readonly Assembly Game = typeof(GameProgram).Assembly;

    private static IEnumerable<(string File, string Text)> EngineSources()
    {
        var files = EngineDirs.SelectMany(SourceFiles.CSharpUnder).ToList();
        // A moved folder would pass the scan for nothing.
        Assert.Contains(files, f => Path.GetFileName(f) == "Runtime.cs");
        Assert.Contains(files, f => Path.GetFileName(f) == "WindowHost.cs");
        return files.Select(f => (f, File.ReadAllText(f)));
    }

    /// <summary>
    /// The game's own type names. A name the engine declares too, as a type or a member (a
    /// game type <c>Mode</c> beside the engine's <c>SceneLoad.Mode</c>), or that a library the
    /// engine uses declares, is the engine's word as much as the game's, and is left out.
    /// </summary>
    private static HashSet<string> GameTypeNames()
    {
        var engineAssemblies = new[] { typeof(Runtime).Assembly, typeof(Skylark.Engine.Hosting.Window.WindowHost).Assembly };
        var words = new HashSet<string>(StringComparer.Ordinal);
        var seen = new HashSet<Assembly>();
        foreach (var a in engineAssemblies.Concat(engineAssemblies.SelectMany(a => a.GetReferencedAssemblies().Select(Assembly.Load))))
        {
            if (!seen.Add(a)) continue;
            foreach (var t in GetTypes(a))
            {
                words.Add(System.Text.RegularExpressions.Regex.Replace(t.Name, "`\\d+$", ""));
                foreach (var m in t.GetMembers(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly))
                    words.Add(m.Name);
            }
        }
        var game = SourceFiles.TypeNames(Game, t => t.Namespace?.StartsWith("Skylark", StringComparison.Ordinal) == true);
        game.ExceptWith(words);
        return game;
    }

    private static Type[] GetTypes(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null).ToArray()!; }
    }

    /// <summary>A name of two words or more (<c>GameManager</c>), which no sentence uses by chance.</summary>
    private static bool IsCompound(string name) => name.Skip(1).Any(char.IsUpper);

    private static Regex Words(IEnumerable<string> words) =>
        new(@"(?<![\w.])(" + string.Join("|", words.OrderByDescending(w => w.Length).Select(Regex.Escape)) + @")(?!\w)", RegexOptions.CultureInvariant);

    [Fact]
    public void No_engine_source_names_a_type_of_the_game()
    {
        var names = GameTypeNames();
        // The scan must have something to look for: the game's hub and its flight model are among them.
        Assert.Contains("GameManager", names);
        Assert.Contains("AeroplaneController", names);
        // Compound names count in comments too; a one-word name ("Garage") only in code, where
        // it cannot be the first word of a sentence.
        var compound = Words(names.Where(IsCompound));
        var single = Words(names.Where(n => !IsCompound(n)));
        var offenders = EngineSources()
            .SelectMany(s => SourceFiles.Matches(s.File, s.Text, compound).Concat(SourceFiles.Matches(s.File, SourceFiles.WithoutComments(s.Text), single)))
            .ToList();
        Assert.True(offenders.Count == 0, "the engine names the game:\n" + string.Join("\n", offenders));
    }

    [Fact]
    public void No_engine_source_names_a_scene_of_the_game()
    {
        GameStatics.Reset();
        List<string> scenes;
        try
        {
            using var rt = new Runtime();
            GameSetup.Configure(rt);
            scenes = rt.Scenes.Names.ToList();
        }
        finally { GameStatics.Reset(); }
        Assert.Contains(Skylark.Content.Gameplay.GameplayScene.Name, scenes);
        var pattern = Words(scenes);
        var offenders = EngineSources().SelectMany(s => SourceFiles.Matches(s.File, s.Text, pattern)).ToList();
        Assert.True(offenders.Count == 0, "the engine names the game:\n" + string.Join("\n", offenders));
    }

    /// <summary>
    /// The keys of the preference store the game keeps, quoted as they would stand in code or in
    /// an example file; a per-level pattern ("Plane{0}") counts with any number in its place.
    /// </summary>
    [Fact]
    public void No_engine_source_names_a_preference_key_of_the_game()
    {
        var keys = new[] { typeof(Skylark.Frontend.PrefKeys), typeof(Skylark.Frontend.PrefData) }
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Static))
            .Where(f => f.FieldType == typeof(string))
            .Select(f => (string)(f.IsLiteral ? f.GetRawConstantValue()! : f.GetValue(null)!))
            .Distinct()
            .ToList();
        Assert.Contains("Coins", keys);
        Assert.Contains("Plane{0}", keys);
        var alternatives = keys.Select(k => Regex.Escape(k).Replace(@"\{0}", @"(\{0}|\d+)"));
        var pattern = new Regex("\"(" + string.Join("|", alternatives) + ")\"", RegexOptions.CultureInvariant);
        var offenders = EngineSources().SelectMany(s => SourceFiles.Matches(s.File, s.Text, pattern)).ToList();
        Assert.True(offenders.Count == 0, "the engine names the game:\n" + string.Join("\n", offenders));
    }

    /// <summary>
    /// The game's name, in any case ("Skylark", "skylark.log", "skylark-prefs"). The projects
    /// and namespaces carry it (<c>Skylark.Engine</c>): a name followed by a dot and a capital is one of those.
    /// </summary>
    [Fact]
    public void No_engine_source_names_the_game()
    {
        var pattern = new Regex(GameSetup.App.Name + @"(?-i:(?!\s*\.\s*[A-Z]))", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
        var offenders = EngineSources().SelectMany(s => SourceFiles.Matches(s.File, s.Text, pattern)).ToList();
        Assert.True(offenders.Count == 0, "the engine names the game:\n" + string.Join("\n", offenders));
    }
}
