using System.Diagnostics;
using System.Globalization;

namespace Rollpath.Engine.Tests.Storage;

/// <summary>A child process saves large preferences in a loop and dies mid-save; the files left must be whole.</summary>
public class PrefsCrashTests
{
    const int Keys = 2000;
    static readonly string writer = Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll");

    [Fact]
    public void KilledAtRandomMomentsTheFileHoldsTheOldOrTheNewContent()
    {
        using var dir = new TempFolder();
        int seed = Environment.TickCount;
        var rng = new Random(seed);
        int previous = 0;

        for (int round = 0; round < 8; round++)
        {
            var run = Run(dir.path, TimeSpan.FromMilliseconds(rng.Next(0, 40)));
            var where = $"round {round}, seed {seed}, last reported save {run.lastSaved}, writer stderr: {run.stderr}";
            Assert.True(run.lastSaved > previous, where);

            var (gen, bakGen) = Check(dir, where);
            Assert.True(gen == run.lastSaved || gen == run.lastSaved + 1, $"file holds generation {gen}; {where}");
            if (bakGen is not null) Assert.InRange(bakGen.Value, 1, gen);
            previous = gen;
        }

        // Temporary files of the killed writers are removed by the next load.
        Assert.DoesNotContain(dir.Names(), n => n.Contains(".tmp-", StringComparison.Ordinal));
    }

    // The writer dies during its third save (the file holds generation 2, the backup 1) at each write step
    // of the backup copy and of the file itself.
    [Theory]
    [InlineData("opened", "prefs.json.bak", 2, 1)]
    [InlineData("flushed", "prefs.json.bak", 2, 1)]
    [InlineData("renamed", "prefs.json.bak", 2, 2)]
    [InlineData("opened", "prefs.json", 2, 2)]
    [InlineData("flushed", "prefs.json", 2, 2)]
    [InlineData("renamed", "prefs.json", 3, 2)]
    public void KilledAtEachWriteStepBothFilesAreWhole(string step, string file, int expectedGen, int expectedBakGen)
    {
        using var dir = new TempFolder();
        var run = Run(dir.path, null, "--die", step, file, "3");
        var where = $"died at {step} of {file}, last reported save {run.lastSaved}, writer stderr: {run.stderr}";
        Assert.Equal(2, run.lastSaved);
        var (gen, bakGen) = Check(dir, where);
        Assert.Equal(expectedGen, gen);
        Assert.Equal(expectedBakGen, bakGen);
    }

    /// <summary>Loads the folder's file and backup; both must be complete single generations. Answers them.</summary>
    static (int gen, int? bakGen) Check(TempFolder dir, string where)
    {
        using var cap = Log.Capture();
        var p = PrefsStore.InFolder(dir.path);
        int gen = CheckWhole(p, where);
        int? bakGen = File.Exists(p.backupPath) ? CheckWhole(new PrefsStore(p.backupPath), where) : null;
        Assert.True(!cap.AtLeast(LogLevel.Warning).Any(), string.Join("\n", cap.AtLeast(LogLevel.Warning)) + "\n" + where);
        Assert.DoesNotContain(dir.Names(), n => n.Contains("corrupt", StringComparison.Ordinal));
        return (gen, bakGen);
    }

    static int CheckWhole(PrefsStore p, string where)
    {
        int gen = p.GetInt("gen", -1);
        Assert.True(gen > 0, $"{p.filePath} has no generation; {where}");
        Assert.Equal(gen + 0.1f, p.GetFloat("genf"));
        var prefix = gen.ToString(CultureInfo.InvariantCulture) + ":";
        for (int i = 0; i < Keys; i++)
        {
            var v = p.GetString("k" + i.ToString(CultureInfo.InvariantCulture), "missing");
            Assert.True(v.StartsWith(prefix, StringComparison.Ordinal), $"{p.filePath}: k{i} = {v[..Math.Min(20, v.Length)]} in generation {gen}; {where}");
        }
        return gen;
    }

    /// <summary>
    /// Runs the writer until it has saved at least once and then for <paramref name="killAfter"/>, or, when
    /// that is null, until it ends by itself.
    /// </summary>
    static (int lastSaved, string stderr) Run(string folder, TimeSpan? killAfter, params string[] extra)
    {
        Assert.True(File.Exists(writer), "PrefsWriter.dll is built beside the tests");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var psi = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(writer);
        psi.ArgumentList.Add(folder);
        psi.ArgumentList.Add(Keys.ToString(CultureInfo.InvariantCulture));
        foreach (var a in extra) psi.ArgumentList.Add(a);

        int lastSaved = 0;
        var firstSave = new ManualResetEventSlim();
        var stderr = new System.Text.StringBuilder();
        using var proc = new Process { StartInfo = psi };
        proc.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && line.StartsWith("saved ", StringComparison.Ordinal))
            {
                Volatile.Write(ref lastSaved, int.Parse(line.AsSpan(6), CultureInfo.InvariantCulture));
                firstSave.Set();
            }
        };
        proc.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
        proc.Start();
        proc.BeginOutputReadLine();
        proc.BeginErrorReadLine();
        try
        {
            if (killAfter is { } delay)
            {
                // Waiting for a first save puts the kill inside the save loop, not in start-up.
                firstSave.Wait(TimeSpan.FromSeconds(30));
                Thread.Sleep(delay);
            }
            else proc.WaitForExit(10_000);
        }
        finally
        {
            if (!proc.HasExited) proc.Kill(entireProcessTree: true);
            proc.WaitForExit(); // also drains the output
        }
        lock (stderr) return (Volatile.Read(ref lastSaved), stderr.ToString());
    }
}
