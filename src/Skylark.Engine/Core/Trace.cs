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

    public void Scene(string op, string name, string? mode) => Write("scene", w =>
    {
        w.WriteString("op", op);
        w.WriteString("name", name);
        if (mode != null) w.WriteString("mode", mode);
    });

    public void Sound(string name) => Write("sound", w => w.WriteString("name", name));

    public void Music(string? name) => Write("music", w =>
    {
        if (name == null) w.WriteNull("name"); else w.WriteString("name", name);
    });

    public void Toast(string text, bool longToast) => Write("toast", w =>
    {
        w.WriteString("text", text);
        w.WriteBoolean("long", longToast);
    });

    public void Url(string address) => Write("url", w => w.WriteString("address", address));

    public void Pref(string key, string? value) => Write("pref", w =>
    {
        w.WriteString("key", key);
        w.WriteString("value", value ?? "deleted");
    });

    public void Pref(string key, int value) => Write("pref", w =>
    {
        w.WriteString("key", key);
        w.WriteNumber("value", value);
    });

    public void Log(string text) => Write("log", w => w.WriteString("text", text));
    public void Fault(string text) => Write("fault", w => w.WriteString("text", text));

    /// <summary>Writes one line of kind <paramref name="ev"/>; <paramref name="body"/> adds its fields.</summary>
    public void Write(string ev, Action<Utf8JsonWriter> body)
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
                body(w);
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
