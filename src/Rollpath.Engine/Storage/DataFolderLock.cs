namespace Rollpath.Engine;

/// <summary>
/// One game per data folder: an exclusive operating-system lock on "rollpath.lock" in the folder, held while
/// the owner lives. The system drops the lock when the process ends in any way, so a crash never leaves the
/// folder locked; the file itself stays and means nothing on its own.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "rollpath.lock";

    readonly FileStream stream;

    public string path => stream.Name;

    DataFolderLock(FileStream stream) { this.stream = stream; }

    /// <summary>Takes the folder's lock; null when another process holds it (<paramref name="problem"/> says so)
    /// or the lock file cannot be opened (the reason).</summary>
    public static DataFolderLock? TryAcquire(string folder, out string? problem, out bool heldElsewhere)
    {
        problem = null;
        heldElsewhere = false;
        var file = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // FileShare.None takes an exclusive lock (flock on Unix) that other processes see
            return new DataFolderLock(new FileStream(file, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (File.Exists(file) && e is not DirectoryNotFoundException and not PathTooLongException)
        {
            heldElsewhere = true;
            problem = $"another game is using the data folder \"{folder}\"";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = $"the lock file \"{file}\" cannot be opened ({e.Message})";
            return null;
        }
    }

    public void Dispose() => stream.Dispose();
}
