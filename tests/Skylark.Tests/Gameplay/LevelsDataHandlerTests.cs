/*
 * Checks the level records twice over: that the shipped file makes sense against the world's
 * runways, and that LevelsDataHandler refuses damaged files with a message that helps to find the
 * fault. The refusal tests parse the shipped JSON into a tree, damage it in memory and pass the
 * bytes to Parse, so the file on disk is untouched. Faults supplies the damage as short text
 * commands, which Apply carries out on the tree. A fresh tree is read for each case, so one fault
 * cannot leak into the next.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Skylark.Content.World;
using Skylark.Gameplay;

namespace Skylark.Tests.Gameplay;

public sealed class LevelsDataHandlerTests
{
    private static readonly string ShippedPath = Path.Combine(AppContext.BaseDirectory, LevelsDataHandler.FileName);

    [Fact]
    public void The_shipped_records_cover_every_level_and_start_each_plane_on_a_runway_facing_along_it()
    {
        var h = LevelsDataHandler.Load(AppContext.BaseDirectory);
        Assert.True(h.levelData.Length >= 12);
        Assert.True(h.RescueLevelData.Length >= 4);

        // Both lists are reduced to the same tuple of name, position and rotation, so one loop can
        // check career and rescue starts alike.
        var spawns = h.levelData.Select(d => (d.LevelName, d.PlaneSpawnPos, d.PlaneSpawnRot))
            .Concat(h.RescueLevelData.Select(d => (d.LevelName, d.PlaneSpawnPos, d.PlaneSpawnRot)));
        foreach (var (name, pos, rot) in spawns)
        {
            // A plane's nose points along +Z before rotation, so turning that axis by the spawn
            // rotation gives the heading at the start.
            var nose = Vector3.Transform(Vector3.UnitZ, rot);
            var runway = WorldSites.Runways.FirstOrDefault(r =>
            {
                // The spawn must lie between the two ends of the strip, within half its width of
                // the centre line, and within 0.01 of the threshold's height.
                var (along, across) = r.Local(pos.X, pos.Z);
                return along > 0 && along < r.Length && MathF.Abs(across) < r.Width / 2 && MathF.Abs(pos.Y - r.Threshold.Y) < 0.01f;
            });
            Assert.True(runway != null, $"{name} does not start on a runway");
            // Either way along the strip: some levels take off towards the threshold.
            Assert.True(MathF.Abs(Vector3.Dot(nose, runway!.Direction)) > 0.999f, $"{name} does not face down {runway.Name}");
        }
        // The landing levels land where their objectives say.
        Assert.Equal(LandingPoint.Mountain, h.levelData[2]._landingPoint);
        Assert.Equal(LandingPoint.Desert, h.levelData[3]._landingPoint);
        Assert.Equal("Take off and fly through all the rings", h.levelData[1].Objective);
        Assert.All(h.levelData, d => Assert.True(d.OnCompleteRewardAmount > 0 && d.PlaneTopSpeed > 0 && d.PlanePitchEffect > 0));
        // The scene name matters only when LoadAdditiveScene is set, so records without it may
        // leave the name empty.
        Assert.All(h.levelData.Where(d => d.LoadAdditiveScene), d => Assert.NotEmpty(d.AdditiveSceneName));
    }

    public static TheoryData<string, string, string> Faults() => new()
    {
        // mutation (applied to a copy of the shipped file), what the message must name, and why
        { "drop levelData[3].PlaneTopSpeed", "levelData[3] \"PlaneTopSpeed\"", "is missing" },
        { "set levelData[1].PlaneTopSpeed \"fast\"", "levelData[1] \"PlaneTopSpeed\"", "must be a number" },
        { "set levelData[2].PlaneTopSpeed 0", "levelData[2] \"PlaneTopSpeed\"", "must be a number from 1" },
        { "set levelData[0].PlaneIndex 9", "levelData[0] \"PlaneIndex\"", "from 0 to 7" },
        { "set levelData[0].PlaneIndex 1.5", "levelData[0] \"PlaneIndex\"", "whole" },
        { "set levelData[4]._landingPoint \"Beach\"", "levelData[4] \"_landingPoint\"", "\"Mountain\"" },
        { "set levelData[5].PlaneSpawnRot [0,0,0,0]", "levelData[5] \"PlaneSpawnRot\"", "unit quaternion" },
        { "set levelData[6].PlaneSpawnPos [0,6]", "levelData[6] \"PlaneSpawnPos\"", "3 numbers" },
        { "set levelData[6].PlaneSpawnPos [90000,6,0]", "levelData[6] \"PlaneSpawnPos\"", "on the island" },
        { "set levelData[7].Objective \"  \"", "levelData[7] \"Objective\"", "must not be empty" },
        { "set levelData[8].AdditiveSceneName \"\"; set levelData[8].LoadAdditiveScene true", "levelData[8] \"AdditiveSceneName\"", "LoadAdditiveScene" },
        { "set levelData[9].LevelTimerLength 10", "levelData[9] \"LevelTimerLength\"", "not a field" },
        { "set RescueLevelData[2].HaveTwoCheckpoints 1", "RescueLevelData[2] \"HaveTwoCheckpoints\"", "true or false" },
        { "truncate levelData 11", "\"levelData\" holds 11 records", "at least 12" },
        { "truncate RescueLevelData 3", "\"RescueLevelData\" holds 3 records", "at least 4" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_record_is_refused_naming_the_file_the_record_and_the_field(string mutation, string where, string why)
    {
        var root = JsonNode.Parse(File.ReadAllText(ShippedPath))!;
        // Steps are separated by "; ". The levelData[8] case needs two: an empty name is a fault
        // only once LoadAdditiveScene is true, so it sets both rather than rely on the shipped
        // flag.
        foreach (var step in mutation.Split("; ")) Apply(root, step);
        // The path is only a label for messages here, since the content is passed as bytes; that
        // is why a path that need not exist will do.
        var e = Assert.Throws<ConfigException>(() => LevelsDataHandler.Parse(System.Text.Encoding.UTF8.GetBytes(root.ToJsonString()), "/x/levels.json"));
        Assert.StartsWith("/x/levels.json: ", e.Message);
        Assert.Contains(where, e.Message);
        Assert.Contains(why, e.Message);
    }

    /// <summary>
    /// The cases fail at different depths: broken syntax, a valid root of the wrong kind, and an
    /// unknown key. In the last one both arrays are also too short, yet the message must still name
    /// the unknown key.
    /// </summary>
    [Theory]
    [InlineData("{ \"levelData\": [ }", "not valid JSON at line 1")]
    [InlineData("[]", "one JSON object")]
    [InlineData("{ \"levelData\": [], \"RescueLevelData\": [], \"Extra\": 1 }", "\"Extra\" is not part")]
    public void A_file_that_is_not_a_records_object_is_refused(string text, string why)
    {
        var e = Assert.Throws<ConfigException>(() => LevelsDataHandler.Parse(System.Text.Encoding.UTF8.GetBytes(text), "levels.json"));
        Assert.Contains(why, e.Message);
    }

    [Theory]
    [InlineData("a\\ud800b")]
    [InlineData("a%FFb")]
    public void Text_that_is_not_unicode_is_refused_naming_the_record_and_the_field(string badText)
    {
        var root = JsonNode.Parse(File.ReadAllText(ShippedPath))!;
        root["levelData"]![3]!["LevelName"] = "@@bad@@";
        var text = root.ToJsonString().Replace("@@bad@@", badText, StringComparison.Ordinal);
        var e = Assert.Throws<ConfigException>(() => LevelsDataHandler.Parse(Frontend.GameConfigTests.RawBytes(text), "/x/levels.json"));
        Assert.StartsWith("/x/levels.json: \"levelData[3].LevelName\" at line 1", e.Message);
        Assert.Contains("not valid text", e.Message);
    }

    [Fact]
    public void A_byte_order_mark_is_accepted()
    {
        // EF BB BF is the UTF-8 byte order mark. Equal record counts show that the content after
        // it was still read.
        byte[] bytes = [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(ShippedPath)];
        Assert.Equal(LevelsDataHandler.Load(AppContext.BaseDirectory).levelData.Length, LevelsDataHandler.Parse(bytes, ShippedPath).levelData.Length);
    }

    [Fact]
    public void A_missing_file_says_so()
    {
        // The random name makes a folder that does not exist, and it is not created, so Load finds
        // no file.
        var dir = Path.Combine(Path.GetTempPath(), "skylark-nolevels-" + Guid.NewGuid().ToString("N"));
        var e = Assert.Throws<ConfigException>(() => LevelsDataHandler.Load(dir));
        Assert.Contains("levels.json: the file is missing", e.Message);
    }

    /// <summary>
    /// Carries out one command: "drop list[i].Field", "set list[i].Field json" or "truncate list
    /// n". Splitting into at most three parts keeps spaces inside the value, so the Objective of
    /// two blanks arrives whole.
    /// </summary>
    private static void Apply(JsonNode root, string step)
    {
        var parts = step.Split(' ', 3);
        var (verb, target) = (parts[0], parts[1]);
        if (verb == "truncate")
        {
            var arr = root[target]!.AsArray();
            // Records go from the end, so the rest keep their indexes: "truncate levelData 11"
            // leaves 0 to 10.
            int keep = int.Parse(parts[2]);
            while (arr.Count > keep) arr.RemoveAt(arr.Count - 1);
            return;
        }
        // For "levelData[3].PlaneTopSpeed" the bracket is at 9 and the dot at 12, giving list
        // "levelData", index 3 and field "PlaneTopSpeed".
        int dot = target.IndexOf('.');
        int open = target.IndexOf('[');
        var list = target[..open];
        int index = int.Parse(target[(open + 1)..target.IndexOf(']')]);
        var record = root[list]![index]!.AsObject();
        var field = target[(dot + 1)..];
        // A drop has no third part, so the value is read only for a set. Parsing it as JSON lets a
        // case choose the type, such as 1.5 or "fast", and assigning a name the record lacks adds
        // it, which the LevelTimerLength case relies on.
        if (verb == "drop") record.Remove(field);
        else record[field] = JsonNode.Parse(parts[2]);
    }
}
