using System.Globalization;
using Skylark.Engine;
using Skylark.Engine.Input;
using Skylark.Frontend;
using Skylark.Gameplay;

namespace Skylark.Replay;

/// <summary>
/// Every flight is recorded: from the moment the gameplay scene is built (the garage and the
/// intro lead in; the film starts at the hand-over) to the moment its end panel opens, which
/// also writes the flight's <c>flight</c> trace line and its file in <c>DATA/replays/</c>, the
/// last ten kept. <see cref="PlayLast"/> plays it again (the end panels' replay button).
/// </summary>
public static class FlightReplays
{
    public const string FolderName = "replays";
    public const int FilesKept = 10;
    private const string FilePrefix = "flight-", FileSuffix = ".json";

    /// <summary>The flight being flown or last flown in this run, or null.</summary>
    public static FlightRecording? Last { get; private set; }

    /// <summary>The replay playing, or null.</summary>
    public static ReplayPlayer? Playing { get; internal set; }

    public static void Reset()
    {
        Last = null;
        Playing = null;
    }

    /// <summary>The gameplay scene is being built: a new flight begins, unless a replay is building it.</summary>
    public static void SceneBuilding(Runtime rt)
    {
        if (Playing != null) return;
        var input = new InputRecording();
        Last = new FlightRecording(FlightStart.Capture(rt), input);
        rt.InputObserver = input;
    }

    /// <summary>
    /// The flight has ended and its panel opens (<paramref name="outcome"/> "complete" or
    /// "failed"): the trace line, and, for a flight being recorded, its file.
    /// </summary>
    public static void FlightEnded(GameManager gm, string outcome)
    {
        var rt = gm.Runtime;
        int mode = LevelSelection.ModeNum;
        int level = mode == GameMode.Rescue ? gm.RescueLevelIndex : gm.LevelIndex;
        int frames = rt.Playback is { } film ? film.Frame + 1 : Last?.Input.FrameCount ?? 0;
        var plane = gm.CurrentPlane;
        var body = plane?.PlaneRigidbody;
        rt.Trace.FlightEnd(outcome, mode, level, gm.PlaneIndex, frames,
            plane?.Transform.Position ?? default, body?.Velocity ?? default, plane?.AeroplaneController?.ForwardSpeed ?? 0f);
        if (Playing != null || Last is not { } rec || !ReferenceEquals(rt.InputObserver, rec.Input)) return;
        rec.EndFrame = rec.Input.FrameCount;
        rec.Outcome = outcome;
        rec.Mode = mode;
        rec.Level = level;
        rec.Plane = gm.PlaneIndex;
        Save(rt, rec);
    }

    /// <summary>Plays the last flight again from the next frame on; false when there is none that ended.</summary>
    public static bool PlayLast(Runtime rt)
    {
        if (Playing != null || Last is not { EndFrame: >= 0 } rec || rt.FrameDriver != null) return false;
        rt.FrameDriver = Playing = new ReplayPlayer(rec, ReplayPlayer.Ending.BackToPanel);
        return true;
    }

    /// <summary>After an in-game replay: the recording goes on from the flight's end, where the game now stands.</summary>
    internal static void Resume(Runtime rt, FlightRecording rec)
    {
        rec.Input.TruncateTo(rec.FramesToPlay);
        Last = rec;
        rt.InputObserver = rec.Input;
    }

    /// <summary>The folder replays go in, or null for a run without a data folder.</summary>
    public static string? Folder(Runtime rt) => rt.Options.DataDir is { } dir ? Path.Combine(dir, FolderName) : null;

    /// <summary>Writes the flight as the next numbered file and keeps the newest ten. A disk that refuses says so in the log; the game goes on.</summary>
    private static void Save(Runtime rt, FlightRecording rec)
    {
        var folder = Folder(rt);
        if (folder == null) return;
        try
        {
            Directory.CreateDirectory(folder);
            var numbers = Numbers(folder);
            int next = numbers.Count > 0 ? numbers[^1] + 1 : 1;
            var path = Path.Combine(folder, FilePrefix + next.ToString("D4", CultureInfo.InvariantCulture) + FileSuffix);
            var tmp = path + ".tmp";
            File.WriteAllBytes(tmp, ReplayFile.Write(rec));
            File.Move(tmp, path, overwrite: true);
            numbers.Add(next);
            for (int i = 0; i < numbers.Count - FilesKept; i++)
                File.Delete(Path.Combine(folder, FilePrefix + numbers[i].ToString("D4", CultureInfo.InvariantCulture) + FileSuffix));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            rt.Log.Write($"Could not keep the replay of this flight in {folder} ({e.Message}).");
        }
    }

    /// <summary>The numbers of the replay files in <paramref name="folder"/>, smallest first.</summary>
    public static List<int> Numbers(string folder)
    {
        var list = new List<int>();
        foreach (var file in Directory.EnumerateFiles(folder, FilePrefix + "*" + FileSuffix))
        {
            var name = Path.GetFileName(file);
            var digits = name.AsSpan(FilePrefix.Length, name.Length - FilePrefix.Length - FileSuffix.Length);
            if (int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) list.Add(n);
        }
        list.Sort();
        return list;
    }
}
