using System.Text;

namespace Rollpath.Engine;

/// <summary>
/// The installation's identifier: a random GUID (32 hex digits) kept in the file "device-id" of the data folder,
/// made on first use and read back on every later launch, so it stays the same across launches. A file that
/// does not hold an identifier is replaced by a new one (with a log line that never shows an identifier). When
/// the file cannot be written the identifier still holds for this run.
/// </summary>
public sealed class FileDeviceIdentity : IDeviceIdentity
{
    public const string FileName = "device-id";

    readonly string? folder;
    readonly object gate = new();
    string? cachedFolder, cachedId;

    /// <summary>The identity kept in the game's data folder.</summary>
    public FileDeviceIdentity() { }

    /// <summary>The identity kept in <paramref name="folder"/> (tools and tests).</summary>
    public FileDeviceIdentity(string folder) { this.folder = Path.GetFullPath(folder); }

    public string deviceId
    {
        get
        {
            var dir = folder ?? DataFolder.path;
            lock (gate)
            {
                if (cachedId is not null && cachedFolder == dir) return cachedId;
                cachedId = LoadOrCreate(dir);
                cachedFolder = dir;
                return cachedId;
            }
        }
    }

    static string LoadOrCreate(string dir)
    {
        var path = Path.Combine(dir, FileName);
        try
        {
            var bytes = AtomicFile.ReadIfExists(path);
            if (bytes is not null)
            {
                var text = Encoding.UTF8.GetString(bytes).Trim();
                if (Guid.TryParseExact(text, "N", out var g) && g != Guid.Empty) return g.ToString("N");
                Log.Warning($"DeviceIdentity: \"{path}\" does not hold an identifier; making a new one");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the file may be fine and only out of reach now: leave it for the next launch
            Log.Warning($"DeviceIdentity: could not read \"{path}\" ({e.Message}); using an identifier for this run only");
            return Guid.NewGuid().ToString("N");
        }

        var id = Guid.NewGuid().ToString("N");
        try { AtomicFile.Write(path, Encoding.UTF8.GetBytes(id + "\n")); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"DeviceIdentity: could not write \"{path}\" ({e.Message}); the identifier holds for this run only");
        }
        return id;
    }
}
