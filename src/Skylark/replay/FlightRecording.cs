using Skylark.Engine.Input;

namespace Skylark.Replay;

/// <summary>One flight as it can be played again: where it started, what it was fed, and how far it ran.</summary>
public sealed class FlightRecording
{
    public FlightRecording(FlightStart start, InputRecording input)
    {
        Start = start;
        Input = input;
    }

    public FlightStart Start { get; }
    public InputRecording Input { get; }

    /// <summary>Frames from the scene's start to the end of the flight (the frame its panel opened in); -1 while it is still flown.</summary>
    public int EndFrame { get; set; } = -1;

    /// <summary>How the flight ended ("complete" or "failed"), the mode, the level and the plane, for the file's name line and the menu.</summary>
    public string Outcome { get; set; } = "";
    public int Mode { get; set; }
    public int Level { get; set; }
    public int Plane { get; set; }

    /// <summary>Frames a replay plays: to the end of the flight, or all that were recorded.</summary>
    public int FramesToPlay => EndFrame >= 0 ? Math.Min(EndFrame, Input.FrameCount) : Input.FrameCount;
}
