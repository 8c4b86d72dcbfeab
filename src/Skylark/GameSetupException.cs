namespace Skylark;

/// <summary>A broken data or configuration file found while setting the game up.</summary>
public sealed class GameSetupException : Exception
{
    public GameSetupException(string message) : base(message) { }
}
