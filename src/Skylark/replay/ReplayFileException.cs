namespace Skylark.Replay;

/// <summary>A replay file that cannot be played: the message names the file and what is wrong, in a player's words.</summary>
public sealed class ReplayFileException : Exception
{
    public ReplayFileException(string message) : base(message) { }
}
