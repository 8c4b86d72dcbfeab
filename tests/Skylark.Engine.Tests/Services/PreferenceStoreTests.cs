/*
 * Exercises PreferenceStore through the disk: most tests write or save a prefs.json in a temporary
 * folder, build a store on it, and check the values, the log lines and the files left behind.
 * Loading happens in the constructor, so its reports and set-aside files exist as soon as the
 * store does, and the log callback has to be passed in there. Two outcomes are kept apart: a file
 * that can't be used as a whole is moved away and the store starts empty, while a single bad value
 * is dropped and the rest kept beside a copy. A second store on the same path serves as the check
 * of what was really written.
 */
using System.Text;
using System.Text.RegularExpressions;
using Skylark.Engine.Services;

namespace Skylark.Engine.Tests.Services;

public class PreferenceStoreTests
{
    /// <summary>
    /// The format name is built from the second identity argument: "skypilot" gives
    /// "skypilot-prefs" in the file and "skypilot.log" for the log. A store opened under another
    /// identity finds a format that isn't its own and rejects the whole file, even though its JSON
    /// is sound.
    /// </summary>
    [Fact]
    public void The_file_and_the_log_are_named_after_the_game_and_another_games_file_is_set_aside_not_read()
    {
        using var dir = new TempFolder();
        var mine = new AppIdentity("Sky Pilot", "skypilot");
        using (var rt = new Runtime(new RuntimeOptions { DataDir = dir.Path, App = mine }))
        {
            rt.Prefs.SetInt("Score", 70);
            Assert.True(rt.Prefs.Save());
            Assert.Equal(Path.Combine(dir.Path, "logs", "skypilot.log"), rt.Log.FilePath);
        }
        var path = dir.File("prefs.json");
        Assert.Contains("\"format\": \"skypilot-prefs\"", File.ReadAllText(path));
        Assert.Equal(70, new PreferenceStore(path, null, _ => { }, mine).GetInt("Score"));

        // The same bytes are no file of another game: kept aside whole, and nothing read from them.
        var bytes = File.ReadAllBytes(path);
        var logs = new List<string>();
        var other = new PreferenceStore(path, null, logs.Add, new AppIdentity("Other", "other"));
        Assert.Equal(0, other.GetInt("Score"));
        Assert.Contains(logs, l => l.Contains("not a preference file", StringComparison.Ordinal));
        // Comparing bytes shows that the other game's file was preserved exactly, not parsed and
        // written out again.
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.damaged-*"))));
    }

    [Fact]
    public void Values_of_every_kind_survive_a_save_and_reload()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        var a = new PreferenceStore(path, null);
        a.SetInt("Coins", 55000);
        a.SetInt("Negative", int.MinValue);
        // The value is itself JSON text with quotes, backslashes, a real line break and non-ASCII
        // letters, so it survives only if saving escapes it and loading undoes that exactly once.
        a.SetString("AdmobSettings", "{\"id\":\"ca-app\",\"note\":\"ünïcode \\\\ \\\"quoted\\\"\nline\"}");
        a.SetString("Empty", "");
        a.SetFloat("Volume", 0.1f);
        // JSON has no number form for NaN or the infinities, so these two values fail the round
        // trip if floats are written as plain JSON numbers only.
        a.SetFloat("Odd", float.NaN);
        a.SetFloat("Far", float.NegativeInfinity);
        Assert.True(a.Save());

        var b = new PreferenceStore(path, null);
        Assert.Equal(55000, b.GetInt("Coins"));
        Assert.Equal(int.MinValue, b.GetInt("Negative"));
        Assert.Equal(a.GetString("AdmobSettings"), b.GetString("AdmobSettings"));
        // An empty string is a stored value, not a missing one: the key exists and the fallback is
        // not returned.
        Assert.True(b.HasKey("Empty"));
        Assert.Equal("", b.GetString("Empty", "fallback"));
        Assert.Equal(0.1f, b.GetFloat("Volume"));
        Assert.True(float.IsNaN(b.GetFloat("Odd")));
        Assert.Equal(float.NegativeInfinity, b.GetFloat("Far"));
        Assert.Equal(a.Keys, b.Keys);
        // Filling the store from its file doesn't count as a change; otherwise every start would
        // cause a needless save.
        Assert.False(b.HasUnsavedChanges);
    }

    [Fact]
    public void Absent_keys_and_keys_of_another_kind_read_as_the_default()
    {
        var s = new PreferenceStore(null, null);
        Assert.Equal(0, s.GetInt("Coins"));
        Assert.Equal(7, s.GetInt("Coins", 7));
        Assert.Equal("", s.GetString("RemoteValues"));
        Assert.False(s.HasKey("Coins"));

        s.SetInt("Coins", 5);
        // There is no conversion between kinds: the stored 5 is not returned as "5" or 5f, the
        // caller's default is. A caller that reads with the wrong getter sees the key as if it
        // were absent.
        Assert.Equal("none", s.GetString("Coins", "none"));
        Assert.Equal(-1f, s.GetFloat("Coins", -1f));

        // Writing another kind replaces the key's kind.
        s.SetString("Coins", "five");
        Assert.Equal(3, s.GetInt("Coins", 3));
        Assert.Equal("five", s.GetString("Coins"));
        // A key has one value across the kinds, so the string took the int's place instead of
        // standing beside it.
        Assert.Equal(1, s.Count);
    }

    [Fact]
    public void Delete_makes_a_key_read_as_default_again()
    {
        var s = new PreferenceStore(null, null);
        s.SetInt("Rank1", 4);
        s.SetInt("Rank2", 2);
        s.DeleteKey("Rank1");
        Assert.False(s.HasKey("Rank1"));
        Assert.Equal(0, s.GetInt("Rank1"));
        Assert.Equal(2, s.GetInt("Rank2"));
        // Deleting a key that was never set must pass quietly, so callers needn't check HasKey
        // first.
        s.DeleteKey("NeverThere");
        s.DeleteAll();
        Assert.Equal(0, s.Count);
    }

    [Fact]
    public void Every_write_and_delete_is_traced()
    {
        using var rt = TraceLines.CapturingRuntime();
        var s = new PreferenceStore(null, rt);
        s.SetInt("Coins", 500);
        // Writing the same value again is still traced, although it is no change as far as saving
        // goes. That is why "Coins" is expected twice before its delete, five lines in all.
        s.SetInt("Coins", 500);
        s.SetString("RemoteValues", "{}");
        s.SetFloat("Volume", 0.5f);
        s.DeleteKey("Coins");
        var lines = TraceLines.OfKind(rt, "pref");
        Assert.Equal(["Coins", "Coins", "RemoteValues", "Volume", "Coins"], lines.Select(l => l.GetProperty("key").GetString()));
        Assert.Equal(500, lines[0].GetProperty("value").GetInt32());
        Assert.Equal("{}", lines[2].GetProperty("value").GetString());
        Assert.Equal(0.5, lines[3].GetProperty("value").GetDouble());
        // A delete has no value to show, so the trace carries the word "deleted" in the value's
        // place.
        Assert.Equal("deleted", lines[4].GetProperty("value").GetString());
    }

    [Fact]
    public void Save_leaves_no_temporary_file_and_a_stale_one_is_removed_unread()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        var s = new PreferenceStore(path, null);
        s.SetInt("Coins", 1);
        s.Save();
        Assert.True(File.Exists(path));
        Assert.False(File.Exists(path + ".tmp"));

        // What a save cut off halfway leaves behind: the old store plus a partial .tmp.
        File.WriteAllText(path + ".tmp", "{\"version\":1,\"ints\":{\"Coins\":99");
        var logs = new List<string>();
        var t = new PreferenceStore(path, null, logs.Add);
        // The value is 1 from the finished file, not 99 from the partial one: a leftover .tmp is
        // never taken as newer data. It is also no damage, so nothing is logged, and opening the
        // store is enough to remove it.
        Assert.Equal(1, t.GetInt("Coins"));
        Assert.Empty(logs);
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void The_file_is_readable_json_with_a_version()
    {
        using var dir = new TempFolder();
        // Neither "sub" nor "folder" exists yet, so the save has to create the missing folders.
        var path = dir.File("sub/folder/prefs.json");
        var s = new PreferenceStore(path, null);
        s.SetInt("Coins", 20);
        s.SetString("Name", "x");
        s.Save();
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal(1, doc.RootElement.GetProperty("version").GetInt32());
        Assert.Equal(20, doc.RootElement.GetProperty("ints").GetProperty("Coins").GetInt32());
        Assert.Equal("x", doc.RootElement.GetProperty("strings").GetProperty("Name").GetString());
        // Trimming first means a line break at the very end doesn't count; the JSON itself must be
        // spread over lines.
        Assert.Contains('\n', File.ReadAllText(path).Trim());
    }

    /// <summary>
    /// Each row is rejected as a whole. The "no version" row shows how strict this is: its Coins
    /// value of 5 is well formed, yet the store ends up with a count of 0. A null content stands
    /// for the raw bytes below, which are not valid UTF-8 and so can't be given as text.
    /// </summary>
    [Theory]
    [InlineData("garbage", null)]
    [InlineData("empty", "")]
    [InlineData("truncated", "{\"format\":\"game-prefs\",\"version\":1,\"ints\":{\"Coins\":50")]
    [InlineData("not an object", "[1,2,3]")]
    [InlineData("bare null", "null")]
    [InlineData("no version", "{\"ints\":{\"Coins\":5}}")]
    [InlineData("someone else's file", "{\"format\":\"other\",\"version\":1}")]
    public void A_damaged_file_is_moved_aside_reported_once_and_the_store_starts_empty(string what, string? content)
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        byte[] bytes = content == null ? [0xFF, 0xFE, 0x00, 0x13, 0x80, 0x7B, 0x22] : Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(path, bytes);

        var logs = new List<string>();
        var s = new PreferenceStore(path, null, logs.Add);

        Assert.Equal(0, s.Count);
        Assert.Equal(0, s.GetInt("Coins"));
        var line = Assert.Single(logs);
        Assert.DoesNotContain('\n', line);
        // The file is moved, not copied, which leaves the place free for the fresh store saved
        // below.
        Assert.False(File.Exists(path), what);
        var aside = Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.damaged-*"));
        // The name ends in a stamp of eight and six digits. The closing anchor also demands that
        // no extra suffix is added when no other file has that name.
        Assert.Matches(new Regex(@"prefs\.json\.damaged-\d{8}-\d{6}$"), aside);
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Contains(aside, line);

        // The game goes on and saves a fresh store in the old place.
        s.SetInt("Coins", 10);
        Assert.True(s.Save());
        Assert.Equal(10, new PreferenceStore(path, null).GetInt("Coins"));
    }

    /// <summary>
    /// Every row pairs a good Level of 3 with one fault, and Level must survive. 3000000000 is
    /// above the int limit of 2147483647, so it is dropped rather than wrapped. When a key appears
    /// in two sections, the earlier one wins: Level stays 3 and the string "b" goes. Where the key
    /// itself is broken, the report names its section instead.
    /// </summary>
    [Theory]
    [InlineData("text where a number belongs", "\"ints\":{\"Coins\":\"5000\",\"Level\":3}", "Coins")]
    [InlineData("fraction in ints", "\"ints\":{\"Coins\":1.5,\"Level\":3}", "Coins")]
    [InlineData("beyond 32 bits", "\"ints\":{\"Coins\":3000000000,\"Level\":3}", "Coins")]
    [InlineData("number where text belongs", "\"ints\":{\"Level\":3},\"strings\":{\"RemoteValues\":12}", "RemoteValues")]
    [InlineData("section not an object", "\"ints\":{\"Level\":3},\"floats\":[]", "floats")]
    [InlineData("one key in two sections", "\"ints\":{\"Level\":3},\"strings\":{\"Level\":\"b\"}", "Level")]
    [InlineData("half a surrogate pair in a value", "\"ints\":{\"Level\":3},\"strings\":{\"Name\":\"a\\ud800b\"}", "Name")]
    [InlineData("half a surrogate pair in a key", "\"ints\":{\"Level\":3,\"a\\udc00\":4}", "\"ints\"")]
    [InlineData("a byte that is not UTF-8 in a value", "\"ints\":{\"Level\":3},\"strings\":{\"Name\":\"a%FFb\"}", "Name")]
    [InlineData("a byte that is not UTF-8 in a key", "\"ints\":{\"Level\":3},\"strings\":{\"a%FFb\":\"x\"}", "\"strings\"")]
    [InlineData("a byte that is not UTF-8 in a float", "\"ints\":{\"Level\":3},\"floats\":{\"Volume\":\"N%FF\"}", "Volume")]
    [InlineData("a section twice", "\"ints\":{\"Level\":3},\"ints\":{\"Rank\":2}", "\"ints\", which appears twice")]
    public void One_bad_value_is_dropped_and_named_and_every_other_value_kept_with_a_copy_of_the_file(string what, string sections, string droppedKey)
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        // The helper turns each "%FF" into a raw 0xFF byte, while the surrogate rows reach the
        // file as JSON escapes. The unknown section "floats2" is in every row to show that it is
        // ignored without adding a report.
        var bytes = TestFiles.WithRawBytes("{\"format\":\"game-prefs\",\"version\":1," + sections + ",\"floats2\":{}}");
        File.WriteAllBytes(path, bytes);

        var logs = new List<string>();
        var s = new PreferenceStore(path, null, logs.Add);

        Assert.Equal(3, s.GetInt("Level"));
        var line = Assert.Single(logs);
        Assert.Contains(droppedKey, line);
        // The copy is already there before any save, so the dropped value can still be recovered
        // once the store overwrites its file.
        var copy = Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.damaged-*"));
        Assert.Contains(copy, line);
        Assert.Equal(bytes, File.ReadAllBytes(copy));

        s.SetInt("Coins", 10);
        Assert.True(s.Save(), what);
        var again = new PreferenceStore(path, null, logs.Add);
        Assert.Equal((3, 10), (again.GetInt("Level"), again.GetInt("Coins")));
        Assert.Single(logs); // the rewritten file reads cleanly
        Assert.Equal(bytes, File.ReadAllBytes(copy));
    }

    /// <summary>
    /// Version 3 is above the version 1 that this store writes. The known section is read, but
    /// "medals" has no place in the store and would be lost on saving, hence the full copy. Its
    /// name says "version3" and not "damaged", since nothing is wrong with the file.
    /// </summary>
    [Fact]
    public void A_file_from_a_newer_version_is_read_for_what_this_version_knows_and_copied_before_it_is_overwritten()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        var bytes = Encoding.UTF8.GetBytes("{\"format\":\"game-prefs\",\"version\":3,\"ints\":{\"Coins\":5000},\"medals\":{\"gold\":[1,2]}}");
        File.WriteAllBytes(path, bytes);

        var logs = new List<string>();
        var s = new PreferenceStore(path, null, logs.Add);

        Assert.Equal(5000, s.GetInt("Coins"));
        Assert.Contains("newer version", Assert.Single(logs));
        var copy = Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.version3-*"));
        Assert.Empty(Directory.GetFiles(dir.Path, "prefs.json.damaged-*"));
        s.SetInt("Coins", 5100);
        Assert.True(s.Save());
        Assert.Equal(bytes, File.ReadAllBytes(copy));
        Assert.Equal(5100, new PreferenceStore(path, null).GetInt("Coins"));
    }

    /// <summary>
    /// The stamp in the name only goes down to seconds, so three quick failures will usually get
    /// the same one. A clash must lead to another name, not overwrite an earlier file, or fewer
    /// than three would remain.
    /// </summary>
    [Fact]
    public void Damaged_files_moved_aside_within_one_second_keep_distinct_names()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(path, "broken " + i);
            _ = new PreferenceStore(path, null, _ => { });
        }
        var asides = Directory.GetFiles(dir.Path, "prefs.json.damaged-*");
        Assert.Equal(3, asides.Length);
        Assert.Equal(["broken 0", "broken 1", "broken 2"], asides.Select(File.ReadAllText).Order());
    }

    [Fact]
    public void The_damage_report_goes_to_the_trace_as_one_log_line_by_default()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        File.WriteAllText(path, "}{");
        // Capturing has to be on before the store is built, because the report is made during
        // construction. With no callback given, it goes to this runtime's trace.
        using var rt = TraceLines.CapturingRuntime();
        var s = new PreferenceStore(path, rt);
        var log = Assert.Single(TraceLines.OfKind(rt, "log"));
        Assert.Contains("damaged", log.GetProperty("text").GetString());
        Assert.Equal(0, s.Count);
    }

    [Fact]
    public void A_section_written_twice_keeps_the_values_of_both_and_the_first_of_a_key_in_both()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        File.WriteAllText(path, "{\"version\":1,\"ints\":{\"Coins\":500,\"Level\":1},\"floats\":{},\"ints\":{\"UnlockLevels\":3,\"Level\":2}}");
        var logs = new List<string>();
        var s = new PreferenceStore(path, null, logs.Add);
        // Coins comes from the first "ints" and UnlockLevels from the second. Level is in both, as
        // 1 and then 2, and the first is kept. The repeated section and the repeated key share one
        // log line.
        Assert.Equal((500, 3, 1), (s.GetInt("Coins"), s.GetInt("UnlockLevels"), s.GetInt("Level")));
        var line = Assert.Single(logs);
        Assert.Contains("appears twice", line);
        Assert.Contains("the second \"Level\"", line);
        Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.damaged-*"));
    }

    /// <summary>
    /// Opening a pipe for reading normally blocks until something writes to it, so the store must
    /// notice the file's type before it opens it. Where no pipe can be made, as on Windows, the
    /// test returns early and checks nothing.
    /// </summary>
    [Fact]
    public void A_pipe_in_the_store_s_place_is_set_aside_without_waiting_for_a_writer()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        if (!TestFiles.TryMakeFifo(path)) return;
        var logs = new List<string>();
        // Run on a thread of its own, a blocked constructor fails the test after 20 seconds
        // instead of hanging the whole run.
        var (store, error) = TestFiles.OffThread(() => new PreferenceStore(path, null, logs.Add));
        Assert.Null(error);
        Assert.Contains("not a regular file", Assert.Single(logs));
        Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.damaged-*"));
        store!.SetInt("Coins", 1);
        Assert.True(store.Save());
        Assert.Equal(1, new PreferenceStore(path, null).GetInt("Coins"));
    }

    [Fact]
    public void A_byte_order_mark_is_not_damage()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        // The bytes EF BB BF are the UTF-8 mark and no part of JSON's grammar, so they have to be
        // skipped before parsing.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"Coins\":3}}")]);
        var logs = new List<string>();
        Assert.Equal(3, new PreferenceStore(path, null, logs.Add).GetInt("Coins"));
        Assert.Empty(logs);
    }

    [Fact]
    public void The_runtime_saves_at_the_end_of_a_frame_that_changed_something_and_only_then()
    {
        using var dir = new TempFolder();
        var path = Path.Combine(dir.Path, "prefs.json");
        using (var rt = new Runtime(new RuntimeOptions { DataDir = dir.Path }))
        {
            rt.Prefs.SetInt("Coins", 500);
            rt.Tick(1f / 60);
            Assert.Equal(500, new PreferenceStore(path, null).GetInt("Coins"));

            // A clean frame writes nothing, and writing an unchanged value is no change.
            File.Delete(path);
            rt.Prefs.SetInt("Coins", 500);
            rt.Tick(1f / 60);
            // The file was deleted after the first save, so any write during the second frame
            // would have brought it back.
            Assert.False(File.Exists(path));

            rt.Prefs.DeleteKey("Coins");
            rt.Prefs.SetInt("UnlockLevels", 3);
            // No tick follows these changes, so only disposing the runtime can bring them to disk.
            Assert.True(rt.Prefs.HasUnsavedChanges);
        }
        // Dispose (the game's exit) saved the last changes.
        var after = new PreferenceStore(path, null);
        Assert.False(after.HasKey("Coins"));
        Assert.Equal(3, after.GetInt("UnlockLevels"));
    }

    [Fact]
    public void A_failed_save_keeps_the_changes_logs_once_and_succeeds_later()
    {
        using var dir = new TempFolder();
        // A plain file takes the name of the folder the store needs, so that folder can't be
        // created and saving fails on every platform.
        var blocker = dir.File("data");
        File.WriteAllText(blocker, "a file where the folder should be");
        var logs = new List<string>();
        var s = new PreferenceStore(Path.Combine(blocker, "prefs.json"), null, logs.Add);
        s.SetInt("Coins", 9);
        Assert.False(s.Save());
        Assert.False(s.Save());
        // Only the first of the two failures is logged; a save retried every frame would otherwise
        // flood the log.
        Assert.Single(logs);
        Assert.True(s.HasUnsavedChanges);

        File.Delete(blocker);
        Assert.True(s.Save());
        // The save that works again adds the second line, so the log shows both the start and the
        // end of the trouble.
        Assert.Equal(2, logs.Count);
        Assert.Equal(9, new PreferenceStore(Path.Combine(blocker, "prefs.json"), null).GetInt("Coins"));
    }
}
