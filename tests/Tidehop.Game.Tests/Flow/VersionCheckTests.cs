/*
 * Tests the check that fetches a version document over HTTP, compares it with the app's version
 * and shows the update screen when the app is older. Most tests start a loopback server with a
 * chosen answer, use Build to make a scene holding the check, wait for its finished flag, and then
 * read the screen, the log, the opened addresses and the events. Start bundles those steps for the
 * common case. VersionOrder and VersionCheckSettings are also tested directly, without a server.
 */
using Tidehop.TestSupport;
using System.Net;
using System.Text;
using Tidehop.Engine.Services;
using Tidehop.Game.Analytics;
using Tidehop.Game.Flow;
using Tidehop.Game.Scenes;
using Tidehop.Game.Tests.Screens;
namespace Tidehop.Game.Tests.Flow;

public sealed class VersionCheckTests
{
    /// <summary>
    /// In "1.10" against "1.9" the parts 10 and 9 are compared as numbers, so the first is newer. A
    /// missing part equals zero but ranks below text, so "1.2" equals "1.2.0" and is older than
    /// "1.2.beta"; text parts compare as text. An empty or null version is older than "1.0". The
    /// 20-digit row exceeds a 64-bit integer and must still be ordered by its second part.
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.2", 0)]
    [InlineData("1.2", "1.3", -1)]
    [InlineData("1.10", "1.9", 1)]
    [InlineData("1.9", "1.10", -1)]
    [InlineData("1.2", "1.2.0", 0)]
    [InlineData("1.2.1", "1.2", 1)]
    [InlineData("2", "10", -1)]
    [InlineData("1.02", "1.2", 0)]
    [InlineData("1.2", "1.2.beta", -1)]
    [InlineData("1.alpha", "1.beta", -1)]
    [InlineData("1.0", "", 1)]
    [InlineData("1.0", null, 1)]
    [InlineData("99999999999999999999.1", "99999999999999999999.2", -1)]
    public void VersionsAreOrderedPartByPartAsNumbers(string app, string? document, int expected)
    {
        Assert.Equal(expected, VersionOrder.Compare(app, document));
        // Swapping the arguments must flip the sign, or the answer would depend on which side the
        // app stands.
        Assert.Equal(-expected, VersionOrder.Compare(document, app));
    }

    /// <summary>
    /// The expected line is the document's version, " - ", the app's version and the comparison
    /// result, with nothing between the last two: "1.9 - 1.101" is 1.9, 1.10 and 1. The screen
    /// shows in the rows that end in -1. A document without a version leaves the front empty and
    /// counts as older than the app.
    /// </summary>
    [Theory]
    [InlineData("1.0.0", "{\"version\":\"1.0.0\"}", false, "1.0.0 - 1.0.00")]
    [InlineData("1.2", "{\"version\":\"1.3\",\"showBanner\":\"true\"}", true, "1.3 - 1.2-1")]
    [InlineData("1.10", "{\"version\":\"1.9\"}", false, "1.9 - 1.101")]
    [InlineData("1.9", "{\"version\":\"1.10\",\"extra\":5}", true, "1.10 - 1.9-1")]
    [InlineData("1.0", "{\"showBanner\":\"no\"}", false, " - 1.01")]
    public void TheDocumentDecidesWhetherTheUpdateScreenShows(string app, string body, bool shown, string line)
    {
        using var server = new VersionServer(_ => (200, body));
        using var host = Start(app, server.Url, debugLog: true);
        Assert.Equal(shown, host.Screen(ShowIfRightVersion.ScreenName).isVisible);
        // The whole log is the failure message, since the line that was written instead is what
        // explains a mismatch.
        Assert.True(host.Logs.Contains(line, LogLevel.Debug), string.Join("\n", host.Logs.Lines));
        AssertFramed(host);
    }

    [Fact]
    public void TheComparisonLineIsForDevelopersOnly()
    {
        using var server = new VersionServer(_ => (200, "{\"version\":\"1.3\"}"));
        using var host = Start("1.2", server.Url);
        // The screen proves that the comparison took place, so the line below is absent because
        // debug logging is off and not because the check stopped early.
        Assert.True(host.Screen(ShowIfRightVersion.ScreenName).isVisible);
        Assert.DoesNotContain(host.Logs.Lines, l => l.Text.Contains("1.3 - 1.2"));
        AssertFramed(host);
    }

    /// <summary>
    /// Three kinds of failure, each on its own host: a body that is not JSON, an error status, and
    /// no server at all. Each must still finish the check, or Start would fail while waiting.
    /// </summary>
    [Fact]
    public void FailuresAreLoggedAndLeaveTheScreenAsItWas()
    {
        using (var notJson = new VersionServer(_ => (200, "<html>not json</html>")))
        using (var host = Start("1.0", notJson.Url))
        {
            Assert.True(host.Logs.Contains("Exception when loading version."));
            Assert.False(host.Screen(ShowIfRightVersion.ScreenName).isVisible);
            AssertFramed(host);
        }
        using (var missing = new VersionServer(_ => (404, "no")))
        using (var host = Start("1.0", missing.Url))
        {
            Assert.Contains(host.Logs.Lines, l => l.Text.StartsWith("ERROR: ") && l.Text.Contains("404"));
            AssertFramed(host);
        }
        // No server is started on this port, so the request fails before there is any status to
        // report.
        int refusedPort = VersionServer.FreePort();
        using (var host = Start("1.0", $"http://127.0.0.1:{refusedPort}/version.json"))
        {
            Assert.Contains(host.Logs.Lines, l => l.Text.StartsWith("ERROR: "));
            AssertFramed(host);
        }
    }

    [Fact]
    public void AServerThatNeverAnswersDoesNotHoldTheGameAndTimesOut()
    {
        using var server = new VersionServer(_ => null);
        using var host = new GameTestHost();
        host.Host.App.Version = "1.0";
        var check = Build(host, server.Url, timeoutSeconds: 0.5f);
        // Three frames pass while the request is open, which shows that it runs beside the game
        // loop instead of blocking it. The timeout is cut to half a second to keep the wait short.
        host.Host.Step(3);
        Assert.False(check.finished);
        Assert.True(host.WaitFor(() => check.finished), "the check never gave up");
        Assert.Contains(host.Logs.Lines, l => l.Text.StartsWith("ERROR: ") && l.Text.Contains("timed out"));
    }

    /// <summary>
    /// A body past the cap (a version document is a few hundred bytes) ends the check with an "ERROR: " line at the
    /// cap, whether the server says its length up front, sends it in chunks, or never stops sending.
    /// </summary>
    [Theory]
    [InlineData("sized")]
    [InlineData("chunked")]
    [InlineData("endless")]
    public void ABodyPastTheCapEndsTheCheckWithAnErrorLine(string kind)
    {
        using var server = new LoopbackServer(async context =>
        {
            // Each chunk is 8014 bytes, so eight make 64112 and the ninth passes the 65536-byte
            // cap, long before the 100 MiB the server is ready to send.
            var chunk = Encoding.UTF8.GetBytes("{\"version\":\"9." + new string('9', 8000));
            if (kind == "sized") context.Response.ContentLength64 = 100L * 1024 * 1024;
            else context.Response.SendChunked = true;
            // The endless case has no exit of its own: it relies on a write failing once the
            // client has hung up. These exceptions are therefore a normal end for the server.
            try
            {
                for (int sent = 0; kind == "endless" || sent < 100 * 1024 * 1024; sent += chunk.Length)
                    await context.Response.OutputStream.WriteAsync(chunk);
                context.Response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException) { }
        });
        using var host = new GameTestHost();
        host.Host.App.Version = "1.0";
        var check = Build(host, new Uri(server.BaseAddress, "version.json").ToString());
        Assert.True(host.WaitFor(() => check.finished), "the check did not finish");
        Assert.Contains(host.Logs.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("ERROR: ") && l.Text.Contains("65536 bytes"));
        Assert.False(host.Screen(ShowIfRightVersion.ScreenName).isVisible);
        AssertFramed(host);
    }

    /// <summary>
    /// A version of tens of thousands of characters is compared on its first characters only, and shown and logged cut, so
    /// the update screen's message stays a sentence.
    /// </summary>
    [Fact]
    public void AHugeVersionIsComparedAndShownCut()
    {
        // The body comes to 60016 bytes, so it passes the 65536-byte cap and the length of the
        // version itself is what gets tested.
        string huge = "9." + new string('1', 60_000); // under the document cap
        using var server = new VersionServer(_ => (200, "{\"version\":\"" + huge + "\"}"));
        using var host = Start("1.0", server.Url, debugLog: true);
        Assert.True(host.Screen(ShowIfRightVersion.ScreenName).isVisible);
        // Debug logging is on, so the comparison line, which carries the version, is held to this
        // limit too.
        Assert.All(host.Logs.Lines, l => Assert.InRange(l.Text.Length, 0, 300));
        var message = host.Host.Find<ShowIfRightVersion>()!.messageLabel;
        Assert.InRange(message!.Text.Length, 1, 200);
        Assert.Equal(-1, VersionOrder.Compare("1.0", "9." + new string('1', 1_000_000)));
        // The two differ only past MaxLength, in a final 3. Both are cut to the same characters
        // and so are equal; uncut, the longer number would be the newer one.
        Assert.Equal(0, VersionOrder.Compare("1." + new string('2', VersionOrder.MaxLength), "1." + new string('2', VersionOrder.MaxLength) + "3"));
    }

    /// <summary>
    /// An empty address finishes the check without a request. The missing dashed line shows that
    /// the framed part of the log was not entered.
    /// </summary>
    [Fact]
    public void NoAddressSkipsTheCheckWithOneLine()
    {
        using var host = new GameTestHost();
        var check = Build(host, "");
        host.Host.Step(2);
        Assert.True(check.finished);
        Assert.Equal(1, host.LogCount("Version check skipped: no version document address is set"));
        Assert.False(host.Logs.Contains("------------------------------"));
    }

    /// <summary>
    /// The document's own address is used when it is https; a file: address or none at all falls
    /// back to downloadUrl, so a document cannot make the button open a local file.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":\"9.0\",\"bannerURL\":\"https://example.org/get\"}", "https://example.org/get")]
    [InlineData("{\"version\":\"9.0\",\"bannerURL\":\"file:///etc/passwd\"}", "https://fallback.example/dl")]
    [InlineData("{\"version\":\"9.0\"}", "https://fallback.example/dl")]
    public void TheUpdateButtonOpensTheDownloadAddressAndReportsIt(string body, string opened)
    {
        using var server = new VersionServer(_ => (200, body));
        using var host = new GameTestHost();
        host.Host.App.Version = "1.0";
        var check = Build(host, server.Url);
        check.downloadUrl = "https://fallback.example/dl";
        Assert.True(host.WaitFor(() => check.finished));
        host.Host.Step(20);
        Assert.True(host.Screen(ShowIfRightVersion.ScreenName).isVisible);

        check.updateLink!.OnOpenURL();
        Assert.Equal(new Uri(opened), Assert.Single(host.Host.HeadlessPlatform!.OpenedUrls));
        var sent = Assert.Single(host.Events("open_website"));
        // The event must carry the address that was opened, not the refused one from the document.
        Assert.Equal(opened, sent.Properties["url"].ToString());
    }

    /// <summary>
    /// The update screen may leave the player no way on, so without a browser it has to spell out
    /// the address and still offer Quit. The status stays empty until the button is pressed.
    /// </summary>
    [Fact]
    public void Without_a_browser_the_update_screen_says_so_with_the_address_and_its_Quit_ends_the_app()
    {
        using var server = new VersionServer(_ => (200, "{\"version\":\"9.0\",\"bannerURL\":\"https://example.org/get\"}"));
        using var host = new GameTestHost();
        host.Host.App.Version = "1.0";
        host.Host.HeadlessPlatform!.HasBrowser = false;
        var check = Build(host, server.Url);
        Assert.True(host.WaitFor(() => check.finished));
        host.Host.Step(20);
        var screen = host.Screen(ShowIfRightVersion.ScreenName);
        var status = screen.SceneObject.GetComponentInChildren<Tidehop.Game.Widgets.BrowserFallback>()!.statusLabel!;
        Assert.Equal("", status.Text);

        host.World.FindObject("UpdateButton")!.GetComponent<Tidehop.Engine.UI.Button>()!.Press();
        host.Host.Step();
        Assert.Equal("No browser could be opened. Visit:\nhttps://example.org/get", status.Text);

        host.World.FindObject("UpdateQuitButton")!.GetComponent<Tidehop.Engine.UI.Button>()!.Press();
        // The headless platform counts the request to quit and does not end the test process.
        Assert.Equal(1, host.Host.HeadlessPlatform.QuitCount);
    }

    [Fact]
    public void SettingsComeFromTheFileThenTheEnvironmentAndRefuseOtherSchemes()
    {
        var dir = Directory.CreateTempSubdirectory("tidehop-version-").FullName;
        try
        {
            var log = new Log();
            // The variable lookup is passed in and both directories are the temporary one, so the
            // machine's own environment and files cannot affect the result.
            var none = VersionCheckSettings.Load(dir, log, _ => null, appDirectory: dir);
            Assert.Equal("", none.VersionUrl);

            // The two addresses are judged separately: the javascript: download address gives way
            // to the default while the https version address is kept.
            File.WriteAllText(Path.Combine(dir, VersionCheckSettings.FileName),
                "{\"versionUrl\":\"https://a.example/v.json\",\"downloadUrl\":\"javascript:alert(1)\"}");
            var fromFile = VersionCheckSettings.Load(dir, log, _ => null, appDirectory: dir);
            Assert.Equal("https://a.example/v.json", fromFile.VersionUrl);
            Assert.Equal(VersionCheckSettings.DefaultDownloadUrl, fromFile.DownloadUrl);

            // The file still holds the a.example address, so getting b.example shows that the
            // environment wins over it.
            var env = new Dictionary<string, string> { [VersionCheckSettings.VersionUrlVariable] = "http://b.example/v.json" };
            var fromEnv = VersionCheckSettings.Load(dir, log, name => env.GetValueOrDefault(name), appDirectory: dir);
            Assert.Equal("http://b.example/v.json", fromEnv.VersionUrl);
            // A refused override keeps the address already in force instead of clearing it.
            Assert.Equal("http://b.example/v.json", fromEnv.WithVersionUrl("file:///etc/passwd", "--version-url", log).VersionUrl);

            // A damaged file counts as no file: the address is empty, which in turn makes the
            // check skip itself.
            File.WriteAllText(Path.Combine(dir, VersionCheckSettings.FileName), "{ damaged");
            Assert.Equal("", VersionCheckSettings.Load(dir, log, _ => null, appDirectory: dir).VersionUrl);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// Returns a host whose check has finished; the 20 further steps give the screen time to
    /// appear. The caller disposes the host.
    /// </summary>
    private static GameTestHost Start(string appVersion, string url, bool debugLog = false)
    {
        var host = new GameTestHost();
        // Logging and version are set before Build, because the check reads the version and writes
        // its lines as soon as it runs.
        host.Host.Log.DebugEnabled = debugLog;
        host.Host.App.Version = appVersion;
        var check = Build(host, url);
        Assert.True(host.WaitFor(() => check.finished), "the check did not finish");
        host.Host.Step(20);
        return host;
    }

    /// <summary>
    /// Loads a scene with the UI root, analytics and the check, without waiting for the check to
    /// finish. Analytics is there so that the open_website event has somewhere to go.
    /// </summary>
    private static ShowIfRightVersion Build(GameTestHost host, string url, float timeoutSeconds = 10f)
    {
        ShowIfRightVersion? check = null;
        host.Host.LoadScene("versioned", scene =>
        {
            var manager = UiRoot.Build(scene);
            scene.CreateObject("Analytics").AddComponent<AmplitudeManager>();
            check = scene.CreateObject("VersionCheck").AddComponent<ShowIfRightVersion>();
            check.versionUrl = url;
            check.requestTimeoutSeconds = timeoutSeconds;
            // When no update screen is built, parts is null and the check runs without a link or a
            // message label.
            var parts = UiRoot.UpdateScreen(manager.SceneObject);
            check.updateLink = parts?.link;
            check.messageLabel = parts?.message;
        });
        // Relies on LoadScene having run the builder before it returns, since that is where check
        // is assigned.
        return check!;
    }

    /// <summary>
    /// The dashed and the double line must each appear exactly once. The failure tests call this
    /// too, so a path that ends early still has to close the frame.
    /// </summary>
    private static void AssertFramed(GameTestHost host)
    {
        Assert.Equal(1, host.LogCount("------------------------------"));
        Assert.Equal(1, host.LogCount("=============================="));
    }

    /// <summary>A one-route HTTP server on 127.0.0.1; the answer function returns null to never answer.</summary>
    private sealed class VersionServer : IDisposable
    {
        private readonly LoopbackServer server;

        public VersionServer(Func<string, (int status, string body)?> answer)
        {
            server = new LoopbackServer(async context =>
            {
                var reply = answer(context.Request.Url!.AbsolutePath);
                // Returning without closing the response leaves the client waiting, which is how a
                // silent server is imitated.
                if (reply == null) return;
                var bytes = Encoding.UTF8.GetBytes(reply.Value.body);
                context.Response.StatusCode = reply.Value.status;
                context.Response.ContentType = "application/json";
                await context.Response.OutputStream.WriteAsync(bytes);
                context.Response.Close();
            });
            Url = new Uri(server.BaseAddress, "version.json").ToString();
        }

        public string Url { get; }

        public static int FreePort() => LoopbackServer.FreePort();

        public void Dispose() => server.Dispose();
    }
}
