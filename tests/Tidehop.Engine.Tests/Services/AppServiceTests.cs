/*
 * Checks how the app service and the system URL opener treat addresses, quitting and screen
 * changes, without opening a browser or a window. AppService runs over a HeadlessAppPlatform that
 * records what reaches it, so each test compares the service's return values and state with the
 * platform's records. SystemUrlOpener is tested by itself with a recording launcher, which shows
 * the exact process it would have started.
 */
using System.Diagnostics;
using Tidehop.Engine.Services;

namespace Tidehop.Engine.Tests.Services;

public class AppServiceTests
{
    /// <summary>
    /// Keeps the start info instead of starting a process, so the test can inspect the command line
    /// for all three systems on any machine.
    /// </summary>
    private sealed class RecordingLauncher : IProcessLauncher
    {
        public readonly List<ProcessStartInfo> Started = new();
        public void Start(ProcessStartInfo startInfo) => Started.Add(startInfo);
    }

    [Theory]
    [InlineData("https://example.com/game?a=1&b=2", "https://example.com/game?a=1&b=2")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("  HTTPS://Example.com/x  ", "https://example.com/x")]
    [InlineData("https://example.com/a b;rm -rf ~", "https://example.com/a%20b;rm%20-rf%20~")]
    [InlineData("https://example.com/$(reboot)`id`", "https://example.com/$(reboot)%60id%60")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("/etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("mailto:a@example.com", null)]
    [InlineData("ftp://example.com", null)]
    [InlineData("www.example.com", null)]
    [InlineData("-https://example.com", null)]
    [InlineData("https://example.com/\nsecond", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void OnlyHttpAndHttpsAddressesAreOpened(string? url, string? opened)
    {
        var log = new Log();
        var captured = new CapturedLog();
        log.AddSink(captured);
        var platform = new HeadlessAppPlatform();
        var app = new AppService(platform, log, "1.2");

        // The return value must agree with what the platform received: true only when an address
        // was passed on.
        Assert.Equal(opened != null, app.OpenUrl(url));

        if (opened == null)
        {
            Assert.Empty(platform.OpenedUrls);
            Assert.True(captured.Contains("Refused to open address", LogLevel.Warning));
        }
        else
        {
            Assert.Equal(opened, Assert.Single(platform.OpenedUrls).AbsoluteUri);
            Assert.Empty(captured.Lines);
        }
    }

    [Theory]
    [InlineData(DesktopOs.Linux, "xdg-open", new[] { "https://example.com/a%20b" })]
    [InlineData(DesktopOs.MacOS, "open", new[] { "https://example.com/a%20b" })]
    [InlineData(DesktopOs.Windows, "rundll32.exe", new[] { "url.dll,FileProtocolHandler", "https://example.com/a%20b" })]
    public void TheSystemOpenerGetsTheAddressAsOneArgumentWithoutAShell(DesktopOs os, string program, string[] arguments)
    {
        var launcher = new RecordingLauncher();
        var opener = new SystemUrlOpener(new Log(), launcher, os);

        Assert.True(opener.Open(new Uri("https://example.com/a b")));
        // The opener refuses other schemes by itself, without relying on AppService. The Single
        // below fails if this call launched anything.
        Assert.False(opener.Open(new Uri("file:///etc/passwd")));

        var started = Assert.Single(launcher.Started);
        Assert.Equal(program, started.FileName);
        Assert.Equal(arguments, started.ArgumentList);
        Assert.False(started.UseShellExecute);
        // The address must travel through ArgumentList, where each entry stays one argument; text
        // in Arguments would be split at spaces and quotes.
        Assert.Equal("", started.Arguments);
    }

    [Fact]
    public void QuitIsRequestedOnceAndScreenCallsReachThePlatform()
    {
        var log = new Log();
        var platform = new HeadlessAppPlatform(800, 600, 2560, 1440);
        var app = new AppService(platform, log, "1.10");
        int raised = 0;
        app.QuitRequested += () => raised++;

        app.Quit();
        app.Quit();
        Assert.True(app.IsQuitRequested);
        Assert.Equal(1, raised);
        Assert.Equal(1, platform.QuitCount);

        Assert.Equal("1.10", app.Version);
        Assert.Equal((2560, 1440), (app.DisplayWidth, app.DisplayHeight));
        app.SetResolution(1920, 1080, true);
        // A width of zero is ignored: the platform sees one change and the earlier 1920 by 1080
        // stays in force.
        app.SetResolution(0, 1080, false);
        Assert.Equal(new[] { (1920, 1080, true) }, platform.ResolutionChanges);
        Assert.Equal((1920, 1080, true), (app.ScreenWidth, app.ScreenHeight, app.IsFullScreen));
        app.ToggleFullScreen();
        Assert.False(app.IsFullScreen);
    }
}
