using Skylark.Engine;

namespace Skylark.Gameplay;

/// <summary>The game's <c>photo</c> trace line: photo mode opened or closed, a photo asked for, saved or not saved.</summary>
public static class PhotoTrace
{
    public static void Photo(this Trace trace, string op, string? file, string? error) => trace.Write("photo", w =>
    {
        w.WriteString("op", op);
        if (file != null) w.WriteString("file", file);
        if (error != null) w.WriteString("error", error);
    });
}
