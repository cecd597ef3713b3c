using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Rollpath.Engine;

/// <summary>
/// File writes that a crash cannot tear: the bytes go to a temporary file in the same folder, are flushed to
/// the disk, and the temporary file is renamed over the target, so the target always holds either its old or
/// its new complete content.
/// </summary>
public static class AtomicFile
{
    const string TempMarker = ".tmp-";

    /// <summary>
    /// Called with the step and the target path as a write proceeds: "opened" (temporary file created, empty),
    /// "flushed" (temporary file complete on disk), "renamed" (target replaced). Crash tests stop the process there.
    /// </summary>
    internal static Action<string, string>? stepReached;

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/>. Throws IOException or UnauthorizedAccessException.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(dir);
        // One temporary name per process: two instances saving at once never write into the same file.
        var tmp = path + TempMarker + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stepReached?.Invoke("opened", path);
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            stepReached?.Invoke("flushed", path);
            File.Move(tmp, path, overwrite: true);
            stepReached?.Invoke("renamed", path);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
        FlushFolder(dir);
    }

    /// <summary>The file's bytes, or null when it does not exist. Throws IOException or UnauthorizedAccessException.</summary>
    public static byte[]? ReadIfExists(string path)
    {
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var bytes = new byte[fs.Length];
            int read = 0;
            while (read < bytes.Length)
            {
                int n = fs.Read(bytes, read, bytes.Length - read);
                if (n == 0) break;
                read += n;
            }
            return read == bytes.Length ? bytes : bytes.AsSpan(0, read).ToArray();
        }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
    }

    /// <summary>"&lt;path&gt;.&lt;tag&gt;-&lt;UTC time&gt;", numbered when that name is taken.</summary>
    public static string FreeName(string path, string tag)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.{tag}-{stamp}";
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++)
            target = $"{path}.{tag}-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
        return target;
    }

    /// <summary>Deletes temporary files that processes no longer running left next to <paramref name="path"/>.</summary>
    internal static void RemoveStaleTemps(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path)!;
            if (!Directory.Exists(dir)) return;
            var prefix = Path.GetFileName(path) + TempMarker;
            foreach (var file in Directory.EnumerateFiles(dir, prefix + "*"))
            {
                var pidText = Path.GetFileName(file).Substring(prefix.Length);
                if (!int.TryParse(pidText, NumberStyles.None, CultureInfo.InvariantCulture, out var pid)) continue;
                if (pid == Environment.ProcessId || IsRunning(pid)) continue;
                TryDelete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static bool IsRunning(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Makes the rename itself durable (the folder entry) where the system allows it.</summary>
    static void FlushFolder(string dir)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())) return;
        try
        {
            int fd = open(dir, 0); // O_RDONLY
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    static extern int close(int fd);
}
