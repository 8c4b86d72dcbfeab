using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Skylark.Engine;

/// <summary>
/// The run's trace: one JSON object per line, each with the game clock <c>t</c>, the
/// <c>frame</c> and the event kind <c>ev</c>. Tests read it to see what a player would have
/// seen. Nothing here reads the wall clock, so the same seed and script give the same file.
/// The engine writes its own events here; a game adds its events as extension methods over
/// <see cref="Write"/> beside the code that raises them.
/// </summary>
public sealed class Trace : IDisposable
{
    private readonly Runtime _runtime;
    private readonly Stream? _file;
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private readonly object _lock = new();

    internal Trace(Runtime runtime, string? path)
    {
        _runtime = runtime;
        if (path != null)
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        }
    }

    /// <summary>
    /// The first failure to write the trace file (a full disk, <c>/dev/full</c>), or null. The
    /// trace stops writing its file then instead of throwing out of whatever game code wrote a
    /// line; the host reports it once the run is over.
    /// </summary>
    public IOException? WriteFault { get; private set; }

    /// <summary>Keeps every line in memory too, for tests.</summary>
    public List<string>? Captured { get; set; }

    /// <summary>Raised for each line written, after it is written.</summary>
    public event Action<string>? LineWritten;

    public bool Enabled => _file != null || Captured != null || LineWritten != null;

    // PERF: the fields go in as state to static bodies: a body closing over them would be
    // made at every call, a sound at every ring, even when no trace is kept.
    public void Scene(string op, string name, string? mode) => Write("scene", (op, name, mode), static (w, s) =>
    {
        w.WriteString("op", s.op);
        w.WriteString("name", s.name);
        if (s.mode != null) w.WriteString("mode", s.mode);
    });

    public void Sound(string name) => Write("sound", name, static (w, name) => w.WriteString("name", name));

    public void Music(string? name) => Write("music", name, static (w, name) =>
    {
        if (name == null) w.WriteNull("name"); else w.WriteString("name", name);
    });

    public void Toast(string text, bool longToast) => Write("toast", (text, longToast), static (w, s) =>
    {
        w.WriteString("text", s.text);
        w.WriteBoolean("long", s.longToast);
    });

    public void Url(string address) => Write("url", address, static (w, address) => w.WriteString("address", address));

    public void Pref(string key, string? value) => Write("pref", (key, value), static (w, s) =>
    {
        w.WriteString("key", s.key);
        w.WriteString("value", s.value ?? "deleted");
    });

    public void Pref(string key, int value) => Write("pref", (key, value), static (w, s) =>
    {
        w.WriteString("key", s.key);
        w.WriteNumber("value", s.value);
    });

    public void Log(string text) => Write("log", text, static (w, text) => w.WriteString("text", text));
    public void Fault(string text) => Write("fault", text, static (w, text) => w.WriteString("text", text));

    /// <summary>Writes one line of kind <paramref name="ev"/>; <paramref name="body"/> adds its fields.</summary>
    public void Write(string ev, Action<Utf8JsonWriter> body) => Write(ev, body, static (w, body) => body(w));

    /// <summary>Writes one line of kind <paramref name="ev"/>; <paramref name="body"/> adds the fields of <paramref name="state"/>.</summary>
    public void Write<TState>(string ev, TState state, Action<Utf8JsonWriter, TState> body)
    {
        if (!Enabled) return;
        lock (_lock)
        {
            _buffer.Clear();
            using (var w = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            {
                w.WriteStartObject();
                w.WriteNumber("t", Math.Round(_runtime.Clock.Time, 4));
                w.WriteNumber("frame", _runtime.Clock.FrameCount);
                w.WriteString("ev", ev);
                body(w, state);
                w.WriteEndObject();
            }
            var span = _buffer.WrittenSpan;
            if (_file != null && WriteFault == null)
            {
                try
                {
                    _file.Write(span);
                    _file.WriteByte((byte)'\n');
                }
                catch (IOException e) { WriteFault = e; }
            }
            if (Captured != null || LineWritten != null)
            {
                var line = Encoding.UTF8.GetString(span);
                Captured?.Add(line);
                LineWritten?.Invoke(line);
            }
        }
    }

    public void Flush()
    {
        lock (_lock)
        {
            if (_file == null || WriteFault != null) return;
            try { _file.Flush(); }
            catch (IOException e) { WriteFault = e; }
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            try { _file?.Dispose(); }
            catch (IOException e) { WriteFault ??= e; }
        }
    }
}
