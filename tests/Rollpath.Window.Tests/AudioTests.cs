/*
 * Starts the built program with `--audio-probe` and judges its exit code and result line, once
 * with an ALSA configuration that defines no device and once with the null device. The two
 * expected lines differ only in `device=silent` and `device=real`, so looping, streaming and
 * stopping must report the same in both cases.
 */
namespace Rollpath.Window.Tests;

/// <summary>The audio path runs in a child process, since ALSA reads its configuration once per process.</summary>
public class AudioTests
{
    static (int code, string output) Probe(string alsaConfig)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Rollpath.dll");
        return Tools.Run("dotnet", new[] { exe, "--audio-probe" }, new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = alsaConfig });
    }

    [Fact]
    public void WithoutADeviceAudioFallsBackToSilenceAndBehavesTheSame()
    {
        // The process id keeps test processes running at the same time from sharing, and deleting,
        // one file.
        var empty = Path.Combine(Path.GetTempPath(), $"rollpath-alsa-none-{Environment.ProcessId}.conf");
        File.WriteAllText(empty, "# no devices\n");
        try
        {
            var (code, output) = Probe(empty);
            Assert.True(code == 0, output);
            Assert.Contains("audio-probe: device=silent looping=True streamed=True stopped=True errors=0 result=ok", output);
            Assert.DoesNotContain("[Error]", output);
        }
        finally { File.Delete(empty); }
    }

    [Fact]
    public void WithTheNullAlsaDeviceAudioPlaysWithoutErrors()
    {
        var (code, output) = Probe(Tools.RepoFile("scripts/alsa-null.conf"));
        Assert.True(code == 0, output);
        Assert.Contains("audio-probe: device=real looping=True streamed=True stopped=True errors=0 result=ok", output);
        Assert.DoesNotContain("[Error]", output);
    }
}
