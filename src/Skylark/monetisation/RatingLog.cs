using Skylark.Engine;

namespace Skylark.Monetisation;

/// <summary>The rating prompts' few log lines: into the trace and onto standard error.</summary>
internal static class RatingLog
{
    public static void Info(string text) => Write(text, "info");

    public static void Error(string text) => Write(text, "error");

    private static void Write(string text, string level)
    {
        Runtime.Current?.Trace.Log(text);
        Engine.Hosting.HostConsole.ErrorLine($"[{level}] {text}");
    }
}
