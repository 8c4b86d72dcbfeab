namespace Skylark.Engine.Rendering;

/// <summary>
/// A request for a picture of the 3D view alone, without any canvas over it, written as a PNG
/// to <see cref="Path"/>. The game asks through <see cref="RenderSettings.RequestViewCapture"/>;
/// a presenter that draws takes the request in its next frame, between the scene and the
/// canvases, and says how it went. A host that draws nothing (headless) leaves it pending and
/// writes no file.
/// </summary>
/// <remarks>Main thread only: asked for inside a tick, served while presenting, read in a later tick.</remarks>
public sealed class ViewCapture
{
    public ViewCapture(string path) => Path = path;

    /// <summary>Where the PNG goes; its folder is made if missing.</summary>
    public string Path { get; }

    public ViewCaptureState State { get; private set; } = ViewCaptureState.Pending;

    /// <summary>Why the picture could not be written, in one line; null unless <see cref="State"/> is Failed.</summary>
    public string? Error { get; private set; }

    /// <summary>Presenters only: the picture was written, or could not be (with the reason).</summary>
    public void Finish(string? error)
    {
        if (State != ViewCaptureState.Pending) return;
        Error = error;
        State = error == null ? ViewCaptureState.Saved : ViewCaptureState.Failed;
    }
}

public enum ViewCaptureState { Pending, Saved, Failed }
