using System.Text.Json;
using Skylark.Engine.Ui;

namespace Skylark.Engine.Hosting;

/// <summary>
/// Writes the trace's <c>dump</c> line: what a player would see right now. The game adds its
/// own sections through <see cref="AddSection"/>; they follow the engine's, in the order they
/// were added. A number that is not finite is written as <c>null</c>: a dump is where such a
/// fault must show, not be rounded to 0.
/// </summary>
public sealed class Dumper
{
    private readonly List<(string Name, Action<Runtime, Utf8JsonWriter> Write)> _sections = new();

    private static readonly HashSet<string> EngineSections = new(StringComparer.Ordinal)
    {
        "scenes", "active", "buttons", "labels", "sliders", "fills", "prefs", "focus", "timeScale",
    };

    /// <summary>
    /// Adds the section <paramref name="name"/>; <paramref name="write"/> writes its one JSON
    /// value (an array or object) with the writer positioned after the property name.
    /// </summary>
    public void AddSection(string name, Action<Runtime, Utf8JsonWriter> write)
    {
        if (EngineSections.Contains(name) || _sections.Exists(s => s.Name == name))
            throw new ArgumentException($"the dump already has a section '{name}'", nameof(name));
        _sections.Add((name, write));
    }

    /// <summary>Writes one <c>dump</c> line to the runtime's trace.</summary>
    public void Write(Runtime rt)
    {
        var buttons = new List<string>();
        var labels = new Dictionary<string, string>();
        var sliders = new Dictionary<string, (float Value, float Min, float Max)>();
        var fills = new Dictionary<string, float>();
        UiScripting.CollectButtons(rt, buttons);
        UiScripting.CollectLabels(rt, labels);
        UiScripting.CollectSliders(rt, sliders);
        UiScripting.CollectFills(rt, fills);
        var active = new List<string>();
        foreach (var s in rt.Scenes.OpenScenes)
            foreach (var r in s.Roots) CollectActive(r, active);

        rt.Trace.Write("dump", w =>
        {
            w.WriteStartArray("scenes");
            foreach (var s in rt.Scenes.OpenScenes) w.WriteStringValue(s.Name);
            w.WriteEndArray();
            w.WriteStartArray("active");
            foreach (var n in active) w.WriteStringValue(n);
            w.WriteEndArray();
            w.WriteStartArray("buttons");
            foreach (var n in buttons) w.WriteStringValue(n);
            w.WriteEndArray();
            w.WriteStartObject("labels");
            foreach (var (k, v) in labels.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteStartObject("sliders");
            foreach (var (k, v) in sliders.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(k);
                WriteNumber(w, "value", v.Value);
                WriteNumber(w, "min", v.Min);
                WriteNumber(w, "max", v.Max);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteStartObject("fills");
            foreach (var (k, v) in fills.OrderBy(p => p.Key, StringComparer.Ordinal)) WriteNumber(w, k, v);
            w.WriteEndObject();
            w.WriteStartObject("prefs");
            foreach (var (k, v) in rt.Prefs.Snapshot())
            {
                if (v is int i) w.WriteNumber(k, i);
                else if (v is float f) WriteNumber(w, k, f);
                else w.WriteString(k, v?.ToString());
            }
            w.WriteEndObject();
            // The button the arrows and Enter work now; empty where there is no focus (null is kept for faults).
            w.WriteString("focus", rt.Ui.Focus.Focused?.SceneObject.Name ?? "");
            foreach (var (name, write) in _sections)
            {
                w.WritePropertyName(name);
                write(rt, w);
            }
            WriteNumber(w, "timeScale", rt.Clock.TimeScale);
        });
    }

    /// <summary>Writes <paramref name="v"/> to four decimals (readable and stable between runs), or <c>null</c> when it is NaN or infinite.</summary>
    public static void WriteNumber(Utf8JsonWriter w, string name, float v)
    {
        if (float.IsFinite(v)) w.WriteNumber(name, Math.Round(v, 4));
        else w.WriteNull(name);
    }

    /// <summary>Writes <paramref name="v"/> rounded as an array element, or <c>null</c> when it is NaN or infinite.</summary>
    public static void WriteNumberValue(Utf8JsonWriter w, float v)
    {
        if (float.IsFinite(v)) w.WriteNumberValue(Math.Round(v, 4));
        else w.WriteNullValue();
    }

    /// <summary>Writes <paramref name="v"/> as an array of its three rounded components.</summary>
    public static void WriteVector(Utf8JsonWriter w, string name, System.Numerics.Vector3 v)
    {
        w.WriteStartArray(name);
        WriteNumberValue(w, v.X);
        WriteNumberValue(w, v.Y);
        WriteNumberValue(w, v.Z);
        w.WriteEndArray();
    }

    private static void CollectActive(SceneObject o, List<string> into)
    {
        if (!o.ActiveInHierarchy) return;
        into.Add(o.Name);
        foreach (var c in o.Children) CollectActive(c, into);
    }
}
