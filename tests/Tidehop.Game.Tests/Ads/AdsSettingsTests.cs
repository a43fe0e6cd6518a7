/*
 * Checks how ad settings are read from short option texts and how several sources combine.
 * TryParse applies a text on top of given settings, and either takes it whole or refuses it with a
 * reason. Load layers a file, an environment value and a command-line option over the defaults.
 * The file test works in its own temporary folder and passes the environment in as a function, so
 * the machine's real variables play no part.
 */
using Tidehop.Engine.Services;
using Tidehop.Sdk.Ads;
namespace Tidehop.Game.Tests.Ads;

public sealed class AdsSettingsTests
{
    /// <summary>
    /// A key the text leaves out keeps the value of the settings passed in, as "failure=repeat"
    /// still yields fill 1 and latency 0.4.
    /// </summary>
    [Theory]
    [InlineData("off", AdsMode.Off, 1.0, 0.4, AdFailureMode.NoFill)]
    [InlineData("house", AdsMode.House, 1.0, 0.4, AdFailureMode.NoFill)]
    [InlineData("fill=0.5,latency=0.3", AdsMode.House, 0.5, 0.3, AdFailureMode.NoFill)]
    [InlineData(" Fill = 0 , failure=network ", AdsMode.House, 0.0, 0.4, AdFailureMode.Network)]
    [InlineData("failure=repeat", AdsMode.House, 1.0, 0.4, AdFailureMode.Repeat)]
    public void OptionTextIsRead(string text, AdsMode mode, double fill, double latency, AdFailureMode failure)
    {
        Assert.True(AdsSettings.TryParse(text, new AdsSettings(), out var s, out var error), error);
        Assert.Equal((mode, fill, latency, failure), (s.Mode, s.FillRate, s.LatencySeconds, s.Failure));
    }

    [Theory]
    [InlineData("fill=2")]
    [InlineData("fill=half")]
    [InlineData("latency=-1")]
    [InlineData("failure=sometimes")]
    [InlineData("colour=blue")]
    [InlineData("houses")]
    public void BadOptionTextIsRefusedWholeWithAReason(string text)
    {
        var basis = new AdsSettings { FillRate = 0.25 };
        Assert.False(AdsSettings.TryParse(text, basis, out var s, out var error));
        Assert.False(string.IsNullOrEmpty(error));
        // After a refusal the caller gets the very instance it passed in, so its fill of 0.25
        // survives.
        Assert.Same(basis, s);
    }

    [Fact]
    public void FileThenEnvironmentThenCommandLine()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tidehop-ads-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, AdsSettings.FileName), "{ \"mode\": \"off\", \"latency\": 2, \"video\": 8, \"rewardType\": \"Gems\", \"fill\": \"lots\" }");
            var capture = new CapturedLog();
            var log = new Log();
            log.AddSink(capture);

            var fromFile = AdsSettings.Load(dir, log, null, _ => null, dir);
            // One unreadable value costs only itself: fill falls back to 1 while the file's other
            // four values stand.
            Assert.Equal((AdsMode.Off, 2.0, 8.0, "Gems", 1.0), (fromFile.Mode, fromFile.LatencySeconds, fromFile.VideoSeconds, fromFile.RewardType, fromFile.FillRate));
            Assert.True(capture.Contains(": fill must be a number, not \"lots\"; using the default 1"));

            var withEnvironment = AdsSettings.Load(dir, log, null, name => name == AdsSettings.EnvironmentVariable ? "house,latency=0.1" : null, dir);
            // Layers merge key by key: the environment replaces mode and latency, but the 8 video
            // seconds still come from the file.
            Assert.Equal((AdsMode.House, 0.1, 8.0), (withEnvironment.Mode, withEnvironment.LatencySeconds, withEnvironment.VideoSeconds));

            var withOption = AdsSettings.Load(dir, log, "off", _ => "latency=0.1", dir);
            // The option names only the mode, so the latency of 0.1 from the environment stays.
            Assert.Equal((AdsMode.Off, 0.1), (withOption.Mode, withOption.LatencySeconds));

            File.WriteAllText(Path.Combine(dir, AdsSettings.FileName), "not json");
            // A file that cannot be parsed counts as no file at all and must not throw.
            Assert.Equal(new AdsSettings(), AdsSettings.Load(dir, log, null, _ => null, dir));
            Assert.True(capture.Contains("is not valid JSON"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
