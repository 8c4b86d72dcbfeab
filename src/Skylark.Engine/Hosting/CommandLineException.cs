/*
 * Keeps a player's bad arguments distinct from the ArgumentException for clashing options.
 */
namespace Skylark.Engine.Hosting;

public sealed class CommandLineException : Exception
{
    public CommandLineException(string message) : base(message) { }
}
