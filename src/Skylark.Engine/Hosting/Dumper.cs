using System.Text.Json;
using Skylark.Engine.Ui;

namespace Skylark.Engine.Hosting;

/// <summary>
/// Writes the trace's <c>dump</c> line: what a player would see right now. The game adds its
/// own sections (the planes) through <see cref="Sections"/>.
/// </summary>
public static class Dumper
{
    /// <summary>Extra sections: name and a writer for its JSON value.</summary>
    public static readonly List<(string Name, Action<Runtime, Utf8JsonWriter> Write)> Sections = new();

    public static void Write(Runtime rt)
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
                w.WriteNumber("value", Round(v.Value));
                w.WriteNumber("min", Round(v.Min));
                w.WriteNumber("max", Round(v.Max));
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteStartObject("fills");
            foreach (var (k, v) in fills.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(k, Round(v));
            w.WriteEndObject();
            w.WriteStartObject("prefs");
            foreach (var (k, v) in rt.Prefs.Snapshot())
            {
                if (v is int i) w.WriteNumber(k, i);
                else if (v is float f) w.WriteNumber(k, Round(f));
                else w.WriteString(k, v?.ToString());
            }
            w.WriteEndObject();
            bool planesWritten = false;
            foreach (var (name, write) in Sections)
            {
                w.WritePropertyName(name);
                write(rt, w);
                if (name == "planes") planesWritten = true;
            }
            if (!planesWritten)
            {
                w.WriteStartArray("planes");
                w.WriteEndArray();
            }
            w.WriteNumber("timeScale", Round(rt.Clock.TimeScale));
        });
    }

    /// <summary>Four decimals keep dumps readable and stable between runs.</summary>
    public static double Round(float v) => float.IsFinite(v) ? Math.Round(v, 4) : 0;

    private static void CollectActive(SceneObject o, List<string> into)
    {
        if (!o.ActiveInHierarchy) return;
        into.Add(o.Name);
        foreach (var c in o.Children) CollectActive(c, into);
    }
}
