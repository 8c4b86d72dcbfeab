namespace Skylark.Engine;

/// <summary>Handle of a running timed routine; stopping it twice is harmless.</summary>
public sealed class RoutineHandle
{
    internal IEnumerator<Wait>? Body;
    internal SceneObject? Owner;
    internal Wait Current;
    internal double WakeAt;
    internal long WakeFrame;
    /// <summary>A handle of <see cref="Routines.After"/>'s, reused once its timer is off the list.</summary>
    internal IEnumerator<Wait>? PooledBody;

    public bool IsRunning => Body != null;

    public void Stop()
    {
        if (Body == null) return;
        var b = Body;
        Body = null;
        b.Dispose();
    }
}
