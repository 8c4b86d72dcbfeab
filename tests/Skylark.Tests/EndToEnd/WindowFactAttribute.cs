namespace Skylark.Tests.EndToEnd;

/// <summary>A test that needs a display; skipped where there is none (CI starts Xvfb).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            if (Environment.GetEnvironmentVariable("CI") == "true")
                return; // CI must have a display: let the test run and fail loudly
            Skip = "needs a display (set DISPLAY, e.g. under Xvfb)";
        }
    }
}

/// <summary>A table of cases that needs a display; skipped as <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && Environment.GetEnvironmentVariable("CI") != "true")
            Skip = "needs a display (set DISPLAY, e.g. under Xvfb)";
    }
}
