namespace Skylark.Testing;

/// <summary>
/// A fresh folder under the system's temp folder, removed again on dispose. The tag goes into the
/// folder's name, so that a folder left behind by a killed run says which tests made it.
/// </summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder(string tag = "test")
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"skylark-{tag}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
