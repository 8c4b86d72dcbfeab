namespace Skylark.Engine.Hosting;

/// <summary>
/// The console as the hosts own it. Code outside the hosts (the log's echo, the services'
/// default log, the kit's own chatter) writes its lines through here, so the one rule "no
/// console outside the hosts" has a single, visible exception.
/// </summary>
public static class HostConsole
{
#pragma warning disable RS0030 // the hosts' console: this class is where it is allowed
    /// <summary>Writes one line to standard error.</summary>
    public static void ErrorLine(string line) => Console.Error.WriteLine(line);
#pragma warning restore RS0030
}
