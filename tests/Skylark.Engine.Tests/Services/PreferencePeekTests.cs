using Skylark.Engine.Services;

namespace Skylark.Engine.Tests.Services;

/// <summary>
/// Reading one whole number from the preference file before the store is opened (the window's
/// multisampling is chosen that way): it must give what the opened store gives, and change nothing.
/// </summary>
public class PreferencePeekTests
{
    private static readonly AppIdentity Game = new("Sky Pilot", "skypilot");

    [Theory]
    [InlineData("""{"format":"skypilot-prefs","version":1,"ints":{"QualityIndex":2},"floats":{},"strings":{}}""", 2)]
    [InlineData("""{"format":"skypilot-prefs","version":1,"ints":{"QualityIndex":-4},"floats":{},"strings":{}}""", -4)]
    // Stored as another kind: the store's GetInt gives the fallback.
    [InlineData("""{"format":"skypilot-prefs","version":1,"ints":{},"floats":{"QualityIndex":2.0},"strings":{}}""", 9)]
    [InlineData("""{"format":"skypilot-prefs","version":1,"ints":{"Coins":5},"floats":{},"strings":{}}""", 9)]
    // One damaged value among good ones: the rest are still read.
    [InlineData("""{"format":"skypilot-prefs","version":1,"ints":{"QualityIndex":0,"Coins":"many"},"floats":{},"strings":{}}""", 0)]
    // A newer version's file: what this version knows is read.
    [InlineData("""{"format":"skypilot-prefs","version":99,"ints":{"QualityIndex":1},"floats":{},"strings":{}}""", 1)]
    // Another game's file, broken JSON, an empty file, a byte-order mark.
    [InlineData("""{"format":"other-prefs","version":1,"ints":{"QualityIndex":2},"floats":{},"strings":{}}""", 9)]
    [InlineData("""{"format":"skypilot-prefs","version":1,"ints":{"QualityIndex":2""", 9)]
    [InlineData("", 9)]
    [InlineData("\uFEFF{\"format\":\"skypilot-prefs\",\"version\":1,\"ints\":{\"QualityIndex\":2},\"floats\":{},\"strings\":{}}", 2)]
    // Shapes the game does not write, read as the store reads them: the first value of a key
    // stands, one dropped as damaged does not; a section twice; members it does not know.
    [InlineData("""{"format":"skypilot-prefs","version":1,"strings":{"QualityIndex":"x"},"ints":{"QualityIndex":2}}""", 9)]
    [InlineData("""{"format":"skypilot-prefs","version":1,"floats":{"QualityIndex":"bad"},"ints":{"QualityIndex":2}}""", 2)]
    [InlineData("""{"ints":{"QualityIndex":1},"format":"skypilot-prefs","version":1,"ints":{"QualityIndex":2}}""", 1)]
    [InlineData("""{"format":"skypilot-prefs","version":1,"extra":[1,{"a":2}],"ints":{"QualityIndex":2,"Name":"x"},"floats":{"Volume":0.5}}""", 2)]
    [InlineData("""{"format":"skypilot-prefs","version":1,"ints":{"QualityIndex":2.5}}""", 9)]
    [InlineData("""{"version":1,"ints":{"QualityIndex":2}}""", 2)]
    // No version, something after the object, a comment: the store refuses the file.
    [InlineData("""{"format":"skypilot-prefs","version":0,"ints":{"QualityIndex":2}}""", 9)]
    [InlineData("""{"format":"skypilot-prefs","ints":{"QualityIndex":2}}""", 9)]
    [InlineData("""{"format":"skypilot-prefs","version":1,"ints":{"QualityIndex":2}} x""", 9)]
    [InlineData("""{"format":"skypilot-prefs","version":1,"ints":{"QualityIndex":2}} // high""", 9)]
    [InlineData("""[{"format":"skypilot-prefs","version":1,"ints":{"QualityIndex":2}}]""", 9)]
    public void A_peek_gives_what_the_opened_store_gives_and_leaves_the_folder_as_it_was(string text, int expected)
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        File.WriteAllText(path, text);
        File.WriteAllText(path + ".tmp", "a save cut off");
        var before = Snapshot(dir.Path);

        Assert.Equal(expected, PreferenceStore.PeekInt(path, Game, "QualityIndex", 9));
        Assert.Equal(before, Snapshot(dir.Path));

        // The store itself, opened afterwards, agrees (and only it moves or deletes files).
        Assert.Equal(expected, new PreferenceStore(path, null, _ => { }, Game).GetInt("QualityIndex", 9));
    }

    [Theory]
    // The file as the game saves it is read in one pass...
    [InlineData("{\n  \"format\": \"skypilot-prefs\",\n  \"version\": 1,\n  \"ints\": {\n    \"Coins\": 5,\n    \"QualityIndex\": 2\n  },\n  \"floats\": {\n    \"Volume\": 0.8\n  },\n  \"strings\": {\n    \"Name\": \"{\\\"a\\\":1}\"\n  }\n}", true, 2)]
    [InlineData("""{"format":"skypilot-prefs","version":1,"ints":{},"floats":{},"strings":{}}""", true, null)]
    // ...any other shape is left to the whole reading.
    [InlineData("""{"ints":{"QualityIndex":1},"format":"skypilot-prefs","version":1,"ints":{"QualityIndex":2}}""", false, null)]
    [InlineData("""{"format":"skypilot-prefs","version":1,"floats":{"QualityIndex":2.0}}""", false, null)]
    [InlineData("""{"format":"other-prefs","version":1,"ints":{"QualityIndex":2}}""", false, null)]
    public void The_plain_file_is_read_in_one_pass(string text, bool decided, int? value)
    {
        Assert.Equal(decided, PrefFileFormat.TryPeekInt(System.Text.Encoding.UTF8.GetBytes(text), "skypilot-prefs", "QualityIndex", out var got));
        Assert.Equal(value, got);
    }

    [Fact]
    public async Task No_file_a_folder_in_its_place_or_a_pipe_give_the_fallback_without_waiting()
    {
        using var dir = new TempFolder();
        Assert.Equal(3, PreferenceStore.PeekInt(dir.File("prefs.json"), Game, "QualityIndex", 3));
        Directory.CreateDirectory(dir.File("folder.json"));
        Assert.Equal(3, PreferenceStore.PeekInt(dir.File("folder.json"), Game, "QualityIndex", 3));
        Assert.True(Directory.Exists(dir.File("folder.json")));
        var fifo = dir.File("pipe.json");
        if (!TestFiles.TryMakeFifo(fifo)) return;
        // Nothing writes to the pipe: a read that waited would never return.
        var peek = Task.Run(() => PreferenceStore.PeekInt(fifo, Game, "QualityIndex", 3));
        Assert.Equal(3, await peek.WaitAsync(TimeSpan.FromSeconds(20)));
    }

    private static string Snapshot(string dir) =>
        string.Join("\n", Directory.GetFileSystemEntries(dir).Order(StringComparer.Ordinal)
            .Select(p => Path.GetFileName(p) + ":" + (File.Exists(p) ? Convert.ToHexString(File.ReadAllBytes(p)) : "dir")));
}
