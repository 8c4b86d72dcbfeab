namespace Skylark;

/// <summary>Keeps the details of an internal fault for the developers, out of the player's sight.</summary>
public static class FaultLog
{
    public static string PathIn(string dataDir) => Path.Combine(dataDir, "logs", "fault.log");

    public static void Write(string dataDir, Exception e)
    {
        try
        {
            var p = PathIn(dataDir);
            Directory.CreateDirectory(Path.GetDirectoryName(p)!);
            File.AppendAllText(p, $"{DateTime.UtcNow:O} {e}\n");
        }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException)
        {
            // Nowhere to keep it; the one-line message on the console still says what happened.
        }
    }
}
