using Skylark.Engine;

namespace Skylark.Monetisation;

/// <summary>The rating prompts' few log lines: into the trace and onto standard error.</summary>
internal static class RatingLog
{
    public static void Info(Runtime rt, string text) => Write(rt, text, "info");

    public static void Error(Runtime rt, string text) => Write(rt, text, "error");

    private static void Write(Runtime rt, string text, string level)
    {
        rt.Trace.Log(text);
        Engine.Hosting.HostConsole.ErrorLine($"[{level}] {text}");
    }
}
