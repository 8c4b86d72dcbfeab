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
