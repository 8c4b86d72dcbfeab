namespace Skylark;

/// <summary>
/// The game's configuration file cannot be used. The message names the file and the fault,
/// in words a player can act on; it is shown as it stands, without a stack trace.
/// </summary>
public sealed class ConfigException : Exception
{
    public ConfigException(string path, string fault) : base($"{path}: {fault}")
    {
        FilePath = path;
        Fault = fault;
    }

    public string FilePath { get; }
    public string Fault { get; }
}
