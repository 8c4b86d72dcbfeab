namespace Skylark.Engine.Services;

/// <summary>
/// Keeps a second copy of the game off a data folder that one copy already uses: two copies
/// saving one store would each overwrite the other's progress. The lock is an open file with
/// no sharing, which the system releases when the process ends however it ends, so a copy that
/// was killed never blocks the next start.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>
    /// Takes the lock of <paramref name="dataDir"/>, a file named by the game's
    /// <see cref="AppIdentity.LockFileName"/>. False when another copy holds it. True with
    /// a null lock when the folder cannot hold a lock file (read-only): then this copy cannot
    /// save either, so it cannot overwrite anyone, and it runs and says so at exit.
    /// </summary>
    public static bool TryAcquire(string dataDir, AppIdentity app, out DataFolderLock? folderLock)
    {
        ArgumentNullException.ThrowIfNull(app);
        var path = Path.Combine(dataDir, app.LockFileName);
        folderLock = null;
        try
        {
            folderLock = new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None));
            return true;
        }
        catch (IOException) when (File.Exists(path))
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    public void Dispose() => _file.Dispose();
}
