using System.Globalization;

namespace Skylark.Engine.Services;

/// <summary>
/// The key-value store that keeps the player's progress between runs: 32-bit integers, floats
/// and strings under string keys. Reads take a default for absent keys; a key holds one kind,
/// and reading it as another kind gives the default.
/// </summary>
/// <remarks>
/// <para>Main thread only. Every write and delete goes to the run's trace as a <c>pref</c> line.</para>
/// <para>Persistence: <see cref="Save"/> writes the whole store to <c>&lt;path&gt;.tmp</c>,
/// flushes it to the disk and renames it over <c>&lt;path&gt;</c>, so the file on disk is
/// always either the previous complete save or the new one, even if the process dies halfway.
/// The runtime also saves at the end of every frame that changed something, and on dispose,
/// so progress never waits for an explicit save.</para>
/// <para>A file that cannot be read as a store is renamed to
/// <c>&lt;path&gt;.damaged-yyyyMMdd-HHmmss</c> (UTC), reported in one log line, and the store starts
/// empty. A file whose values are partly wrong keeps every value that reads correctly; the ones
/// dropped are named in the log and a copy of the file is kept beside it. A file written by a
/// newer version of the game is read for what this version knows, and copied to
/// <c>&lt;path&gt;.versionN-...</c> before this version first saves over it. When no copy can be
/// kept, the store does not save that run. Nothing is lost.</para>
/// </remarks>
public sealed class PreferenceStore
{
    /// <summary>Frames to wait before retrying an automatic save that failed.</summary>
    private const int RetryFrames = 120;

    /// <summary>Largest store file read; a bigger one is no store this game wrote, and is set aside.</summary>
    /// <summary>The store's file in a data folder.</summary>
    public const string FileName = "prefs.json";

    private const long MaxFileBytes = 64L * 1024 * 1024;

    // Room for the game's keys from the start: a key first written in flight (the coins of a
    // first balloon) would otherwise grow the table there.
    private readonly Dictionary<string, PrefValue> _values = new(256, StringComparer.Ordinal);
    private readonly Runtime? _runtime;
    private readonly Action<string> _log;
    private readonly string _format;
    private readonly object _saveLock = new();
    private bool _dirty;
    private bool _saveFailing;
    private int _retryCountdown;

    /// <summary>Opens the store kept at <paramref name="path"/>; null keeps it in memory only.</summary>
    public PreferenceStore(string? path, Runtime? runtime) : this(path, runtime, null) { }

    /// <param name="path">The store's file; null keeps it in memory only.</param>
    /// <param name="runtime">Receives the trace lines; may be null.</param>
    /// <param name="log">Where the store's few log lines go; by default standard error and the trace.</param>
    /// <param name="app">
    /// Whose store it is: the file declares <see cref="AppIdentity.PrefsFormat"/>, and a file that
    /// declares another game's is set aside. Null takes the runtime's, else <see cref="AppIdentity.Unnamed"/>.
    /// </param>
    public PreferenceStore(string? path, Runtime? runtime, Action<string>? log, AppIdentity? app = null)
    {
        _runtime = runtime;
        _log = log ?? DefaultLog;
        _format = (app ?? runtime?.Options.App ?? AppIdentity.Unnamed).PrefsFormat;
        FilePath = path == null ? null : Path.GetFullPath(path);
        if (FilePath != null) Load(FilePath);
    }

    /// <summary>The store's file, or null for a store kept in memory.</summary>
    public string? FilePath { get; }

    /// <summary>False when the store cannot write its file this run (it could not move a damaged file aside).</summary>
    public bool CanSave { get; private set; } = true;

    /// <summary>Why the last save failed (or why this run cannot save), or null when nothing failed.</summary>
    public string? SaveError { get; private set; }

    /// <summary>True while there are changes that have not reached the file.</summary>
    public bool HasUnsavedChanges => _dirty;

    /// <summary>Number of keys held.</summary>
    public int Count => _values.Count;

    /// <summary>Every key and its value (int, float or string), in ordinal key order; for dumps.</summary>
    public IEnumerable<KeyValuePair<string, object?>> Snapshot()
    {
        foreach (var k in Keys)
        {
            var v = _values[k];
            object? boxed = v.Kind switch { PrefKind.Int => v.Int, PrefKind.Float => v.Float, _ => v.Text };
            yield return new KeyValuePair<string, object?>(k, boxed);
        }
    }

    /// <summary>The keys held, in ordinal order (a copy).</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            var keys = new List<string>(_values.Keys);
            keys.Sort(StringComparer.Ordinal);
            return keys;
        }
    }

    // ---- a sandbox: play on a copy -----------------------------------------------------------------

    private Dictionary<string, PrefValue>? _outside;
    private bool _outsideDirty;

    /// <summary>True between <see cref="BeginSandbox"/> and <see cref="EndSandbox"/>.</summary>
    public bool IsSandboxed => _outside != null;

    /// <summary>Where write lines go: nowhere while a sandbox plays, since nothing is stored.</summary>
    private Trace? Traced => _outside == null ? _runtime?.Trace : null;

    /// <summary>
    /// Plays on a copy: until <see cref="EndSandbox"/> the store holds <paramref name="values"/>
    /// (ints, floats and strings; anything else is left out), reads and writes go to them, and
    /// nothing reaches the file or the trace. The store's own values are saved first and wait
    /// untouched. A replay runs in one, so it can neither pay nor take anything.
    /// </summary>
    public void BeginSandbox(IEnumerable<KeyValuePair<string, object?>> values)
    {
        if (_outside != null) throw new InvalidOperationException("a sandbox is already playing");
        Save();
        _outside = new Dictionary<string, PrefValue>(_values, StringComparer.Ordinal);
        _outsideDirty = _dirty;
        _values.Clear();
        foreach (var (key, value) in values)
        {
            switch (value)
            {
                case int i: _values[key] = PrefValue.OfInt(i); break;
                case float f: _values[key] = PrefValue.OfFloat(f); break;
                case string t: _values[key] = PrefValue.OfString(t); break;
            }
        }
        _dirty = false;
    }

    /// <summary>Drops the sandbox's values and puts the store's own back, as they were.</summary>
    public void EndSandbox()
    {
        if (_outside == null) return;
        _values.Clear();
        foreach (var kv in _outside) _values[kv.Key] = kv.Value;
        _dirty = _outsideDirty;
        _outside = null;
    }

    public int GetInt(string key, int fallback = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Int : fallback;
    }

    /// <summary>
    /// The whole number the store at <paramref name="path"/> would give for <paramref name="key"/>
    /// once opened, read without opening it: nothing is moved aside, logged or deleted, and a
    /// file that is missing, unreadable, damaged or not <paramref name="app"/>'s gives
    /// <paramref name="fallback"/>, as the opened store would. A pipe in the file's place is not
    /// waited on. For what must be known before the store can be opened (the window's
    /// multisampling, chosen while the rest of the game starts beside it).
    /// </summary>
    public static int PeekInt(string path, AppIdentity app, string key, int fallback)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(app);
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return fallback;
            bytes = FileInput.ReadAll(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return fallback;
        }
        // The plain file the game writes is read in one pass; any other is read as the store reads it.
        if (PrefFileFormat.TryPeekInt(bytes, app.PrefsFormat, key, out var quick)) return quick ?? fallback;
        var values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        if (!PrefFileFormat.TryRead(bytes, app.PrefsFormat, values, new List<string>(), out _, out _)) return fallback;
        return values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Int : fallback;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Put(key, PrefValue.OfInt(value));
        Traced?.Pref(key, value);
    }

    public float GetFloat(string key, float fallback = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? v.Float : fallback;
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Put(key, PrefValue.OfFloat(value));
        Traced?.Write("pref", w =>
        {
            w.WriteString("key", key);
            if (float.IsFinite(value)) w.WriteNumber("value", value);
            else w.WriteString("value", value.ToString(CultureInfo.InvariantCulture));
        });
    }

    public string GetString(string key, string fallback = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var v) && v.Kind == PrefKind.String ? v.Text! : fallback;
    }

    /// <summary>Stores <paramref name="value"/>; null is stored as the empty string.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= "";
        Put(key, PrefValue.OfString(value));
        Traced?.Pref(key, value);
    }

    /// <summary>True if the key holds a value of any kind.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    /// <summary>Removes the key, so it reads as the default again. Traced even when it was absent.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.Remove(key)) _dirty = true;
        Traced?.Pref(key, null);
    }

    /// <summary>Removes every key (one trace line per key removed).</summary>
    public void DeleteAll()
    {
        foreach (var key in Keys) DeleteKey(key);
    }

    private void Put(string key, PrefValue value)
    {
        // Writing the value a key already holds is not a change: a component that stores the
        // same number every frame must not cost a disk write every frame.
        if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
        _values[key] = value;
        _dirty = true;
    }

    /// <summary>
    /// Writes the store to its file now if anything changed since the last save. Never throws:
    /// a failure is logged once and the changes stay pending for the next save.
    /// </summary>
    /// <returns>True if the file now holds every value (or the store is in memory only).</returns>
    public bool Save()
    {
        lock (_saveLock)
        {
            // A sandbox's values are no one's progress; the store's own were saved when it began.
            if (_outside != null) return true;
            if (FilePath == null)
            {
                _dirty = false;
                return true;
            }
            if (!_dirty) return true;
            if (!CanSave) return false;
            try
            {
                WriteAtomically(FilePath, PrefFileFormat.Write(_values, _format));
                _dirty = false;
                SaveError = null;
                if (_saveFailing) _log($"Preferences saved to {FilePath} again.");
                _saveFailing = false;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
            {
                SaveError = e.Message;
                if (!_saveFailing) _log($"Could not save preferences to {FilePath} ({e.Message}); the changes are kept and saving will be retried.");
                _saveFailing = true;
                return false;
            }
        }
    }

    /// <summary>The runtime's end-of-frame save: writes only when this frame changed something.</summary>
    internal void FlushIfDirty()
    {
        if (!_dirty || FilePath == null || !CanSave || _outside != null) return;
        // A full or read-only disk would otherwise fail (and throw) every frame.
        if (_saveFailing && --_retryCountdown > 0) return;
        if (!Save()) _retryCountdown = RetryFrames;
    }

    private static void WriteAtomically(string path, byte[] bytes)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
        {
            fs.Write(bytes);
            // Force the bytes to the disk before the rename makes them the store: otherwise a
            // power cut could leave the new name pointing at an empty file.
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }

    private void Load(string path)
    {
        // A .tmp beside the store is a save that was cut off; the store itself is still whole.
        TryDelete(path + ".tmp");
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                if (Directory.Exists(path)) SetAside(path, "it is a folder, not a file");
                return;
            }
            // A pipe in the file's place is set aside, not waited on.
            bytes = FileInput.ReadAll(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(path, $"it could not be read: {e.Message}");
            return;
        }
        var loaded = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        var dropped = new List<string>();
        if (!PrefFileFormat.TryRead(bytes, _format, loaded, dropped, out int version, out var reason))
        {
            SetAside(path, reason);
            return;
        }
        foreach (var kv in loaded) _values[kv.Key] = kv.Value;
        // The next save rewrites the file without what this version dropped or does not know;
        // a copy keeps the original for the player (or the newer game) first.
        if (dropped.Count > 0)
        {
            if (KeepCopy(path, "damaged", out var copy))
                _log($"Preferences file {path}: {string.Join(", ", dropped)}; kept every other value and a copy of the file at {copy}.");
            else
                _log($"Preferences file {path}: {string.Join(", ", dropped)}; could not keep a copy, so this run will not save.");
        }
        else if (version > PrefFileFormat.Version)
        {
            if (KeepCopy(path, $"version{version}", out var copy))
                _log($"Preferences file {path} was written by a newer version of the game (file version {version}); read what this version knows and kept a copy at {copy}.");
            else
                _log($"Preferences file {path} was written by a newer version of the game (file version {version}) and no copy could be kept; this run will not save over it.");
        }
    }

    /// <summary>Copies the store's file aside before a save may overwrite it; on failure the store stops saving.</summary>
    private bool KeepCopy(string path, string why, out string copy)
    {
        copy = UniqueAsideName(path, why);
        try
        {
            File.Copy(path, copy);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CanSave = false;
            SaveError = $"no copy of {path} could be kept ({e.Message})";
            return false;
        }
    }

    private void SetAside(string path, string reason)
    {
        string aside = UniqueAsideName(path, "damaged");
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
            _log($"Preferences file {path} is damaged ({reason}); moved it to {aside} and started from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Saving now would overwrite what may still be the player's progress; don't.
            CanSave = false;
            SaveError = $"{path} is damaged and could not be moved aside ({e.Message})";
            _log($"Preferences file {path} is damaged ({reason}) and could not be moved aside ({e.Message}); started from defaults and will not save this run.");
        }
    }

    private static string UniqueAsideName(string path, string why)
    {
        // UTC: the name must sort the same on a machine whose clock changes time zone.
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var name = $"{path}.{why}-{stamp}";
        for (int n = 2; File.Exists(name) || Directory.Exists(name); n++) name = $"{path}.{why}-{stamp}-{n}";
        return name;
    }

    private static void TryDelete(string file)
    {
        try { if (File.Exists(file)) File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void DefaultLog(string line)
    {
        Hosting.HostConsole.ErrorLine(line);
        Traced?.Log(line);
    }
}
