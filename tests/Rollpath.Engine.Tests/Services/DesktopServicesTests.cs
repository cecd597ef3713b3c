/*
 * Tests the desktop side of the platform services: ads, sharing, the device identifier, opening
 * links and remote settings. Answers to ads, sharing and links come through callbacks, so the
 * tests make the call, then step the headless host until the answer is in. The link tests hand the
 * opener a delegate that stands in for starting a process, so no browser opens. PlatformServices
 * holds static state, which Dispose puts back to the desktop defaults for the next test.
 */
using System.Diagnostics;

namespace Rollpath.Engine.Tests.Services;

public sealed class DesktopServicesTests : IDisposable
{
    readonly HeadlessHost host = HeadlessHost.Create();
    /// <summary>
    /// xUnit builds a new instance for each test, so the random name keeps one test's identifier
    /// file away from another's.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "rollpath-services-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        host.Dispose();
        PlatformServices.ResetToDesktop();
        // A test that never touches the folder leaves it missing; Delete then throws
        // DirectoryNotFoundException, which is an IOException and is swallowed here.
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void DesktopAdsAndSharingReportNotAvailableOnALaterFrame()
    {
        var ads = new DesktopAdvertising();
        var share = new DesktopSharing();
        Assert.False(ads.IsRewardedVideoReady("rewardedVideo"));
        Assert.False(ads.IsInterstitialReady("video"));
        Assert.False(share.IsAvailable(ShareTarget.Facebook));
        // The refusal is the false return value alone, so a callback on top of it fails the test.
        Assert.False(ads.RequestAdvertisingIdentifier((_, _, _) => Assert.Fail("no answer after a refusal")));

        // Nullable flags tell "not answered yet" (null) from the answer "not available" (false).
        bool? video = null, shared = null;
        bool closed = false;
        ads.ShowRewardedVideo("rewardedVideo", ok => video = ok);
        ads.ShowInterstitial("video", "PlayerDeath", () => closed = true);
        share.Share(ShareTarget.Other, new ShareContent("t", "l", ""), ok => shared = ok);
        Assert.Null(video);
        Assert.Null(shared);
        Assert.False(closed);
        host.Step();
        Assert.False(video);
        Assert.False(shared);
        Assert.True(closed);
    }

    [Fact]
    public void DeviceIdentifierIsStableAcrossLaunchesAndABadFileIsReplaced()
    {
        var first = new FileDeviceIdentity(folder).deviceId;
        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, new FileDeviceIdentity(folder).deviceId);
        Assert.Equal(first, File.ReadAllText(Path.Combine(folder, FileDeviceIdentity.FileName)).Trim());

        // This text is not 32 lower-case hex digits, so the next load must write a new identifier,
        // warn about it, and keep both identifiers out of the log.
        File.WriteAllText(Path.Combine(folder, FileDeviceIdentity.FileName), "garbage");
        using var log = Log.Capture();
        var second = new FileDeviceIdentity(folder).deviceId;
        Assert.NotEqual(first, second);
        Assert.Equal(second, new FileDeviceIdentity(folder).deviceId);
        Assert.Contains(log.Texts, l => l.Contains("does not hold an identifier"));
        Assert.DoesNotContain(log.Texts, l => l.Contains(second) || l.Contains(first));
    }

    [Fact]
    public void UrlOpenerRunsTheOpenerWithTheLinkAsOneArgumentAndNoShell()
    {
        var started = new List<ProcessStartInfo>();
        // The delegate records what would be started and runs "true" instead, which exits with
        // code 0 and so counts as opened.
        var opener = new DesktopUrlOpener(info => { started.Add(info); return Process.Start(new ProcessStartInfo("true") { UseShellExecute = false }); });
        bool? refused = null, result = null;
        // The space alone gets this link refused: nothing is started, and the answer false comes
        // with the next frame.
        opener.Open("https://example.com/a b?x=1&y=$(rm)", r => refused = r);
        Assert.False(opener.IsAllowed("https://example.com/a b")); // spaces are refused outright
        Assert.Empty(started);
        host.Step();
        Assert.False(refused);

        opener.Open("https://example.com/page?x=1&y=$(rm)", r => result = r);
        var info = Assert.Single(started);
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        // As a single ArgumentList entry without a shell, the & and $(rm) stay plain text and are
        // never interpreted.
        Assert.Equal(new[] { "https://example.com/page?x=1&y=$(rm)" }, info.ArgumentList);
        // The answer depends on a real process ending, which takes an unknown number of frames, so
        // one step would not be enough.
        Assert.True(Rollpath.Tests.Shared.FramePump.StepUntil(host, () => result is not null, 10));
        Assert.True(result);
    }

    [Theory]
    [InlineData("http://example.com/")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("market://details?id=x")]
    [InlineData("-https://example.com")]
    [InlineData("")]
    public void UrlOpenerRefusesAnythingButHttps(string url)
    {
        var opener = new DesktopUrlOpener(_ => throw new InvalidOperationException("must not start"));
        // With no store scheme set, the market link is refused like the rest.
        Assert.Null(opener.storeScheme);
        Assert.False(opener.IsAllowed(url));
        bool? result = null;
        opener.Open(url, r => result = r);
        host.Step();
        Assert.False(result);
    }

    [Fact]
    public void AnOpenerThatFailsReportsNotOpened()
    {
        // "false" starts normally but exits with code 1, so a successful start is not enough to
        // report the link as opened.
        var opener = new DesktopUrlOpener(_ => Process.Start(new ProcessStartInfo("false") { UseShellExecute = false }));
        bool? result = null;
        opener.Open("https://example.com/", r => result = r);
        Assert.True(Rollpath.Tests.Shared.FramePump.StepUntil(host, () => result is not null, 10));
        Assert.False(result);
    }

    [Fact]
    public void RemoteSettingsUpdatesFollowTheServiceInUse()
    {
        int updates = 0;
        void OnUpdate() => updates++;
        // The event is static, so the handler has to come off in the finally block or it would
        // outlive this test.
        PlatformServices.remoteSettingsUpdated += OnUpdate;
        try
        {
            var first = new InMemoryRemoteSettings();
            var second = new InMemoryRemoteSettings();
            PlatformServices.remoteSettings = first;
            first.NotifyUpdated();
            PlatformServices.remoteSettings = second;
            // The replaced service must no longer be heard: one update from first before the
            // switch and one from second after it make 2, while a leftover subscription would make
            // 3.
            first.NotifyUpdated();
            second.Set("k", "v");
            second.NotifyUpdated();
            Assert.Equal(2, updates);
            Assert.True(PlatformServices.remoteSettings.TryGetString("k", out var v));
            Assert.Equal("v", v);
        }
        finally { PlatformServices.remoteSettingsUpdated -= OnUpdate; }
    }
}
