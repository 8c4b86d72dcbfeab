namespace Skylark.Engine.RemoteConfig;

/// <summary>How a remote configuration fetch ended.</summary>
public enum FetchStatus
{
    Success = 0,
    Failure = 1,
}
