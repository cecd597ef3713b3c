namespace Rollpath.Engine.Tests.Storage;

/// <summary>A fresh folder under the system temp folder, removed on dispose; also resets the data folder.</summary>
public sealed class TempFolder : IDisposable
{
    public readonly string path = Path.Combine(Path.GetTempPath(), "rollpath-storage-" + Guid.NewGuid().ToString("N"));

    public TempFolder() { Directory.CreateDirectory(path); }

    public string File(string name) => Path.Combine(path, name);

    public string[] Names() => Directory.GetFileSystemEntries(path).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        DataFolder.Reset();
        try { Directory.Delete(path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
