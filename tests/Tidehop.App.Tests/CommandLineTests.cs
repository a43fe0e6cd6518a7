/*
 * Pins what the option parser accepts, the single-line message it gives for what it refuses, and
 * the values it hands on to scene choice and multisampling. Most cases write the arguments as one
 * string that is split at spaces before parsing. The multisampling cases pass in the environment,
 * device and platform answers, so their results do not depend on the machine running them. The
 * tests share no state and can run in any order.
 */
namespace Tidehop.App.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The expected texts are prefixes, so a row may give just the start of a message. Heights 239
    /// and 4321 lie one step outside the range 240 to 4320. Among the dates, 2027-02-30 is well
    /// formed but not in the calendar, the years 0000 and 10000 fall outside 0001 to 9999, and
    /// 2027-1-2 lacks the padding zeros. For the distance, the twenty-digit number overflows even a
    /// 64-bit integer, and 1e5 is refused although it equals the allowed 100000, because exponents
    /// are not taken.
    /// </summary>
    [Theory]
    [InlineData("--scene Nope", "Unknown scene 'Nope'; the scenes are Boot, Menu")]
    [InlineData("--scene", "--scene needs a scene name")]
    [InlineData("--width 100", "--width needs a number of pixels from 320 to 7680")]
    [InlineData("--width 100000", "--width needs a number of pixels from 320 to 7680")]
    [InlineData("--height 239", "--height needs a number of pixels from 240 to 4320")]
    [InlineData("--height 4321", "--height needs a number of pixels from 240 to 4320")]
    [InlineData("--width lots", "--width needs a number of pixels")]
    [InlineData("--frames 0", "--frames needs a number of frames")]
    [InlineData("--screenshot shot.png", "--screenshot needs --frames N")]
    [InlineData("--bogus", "Unknown option: --bogus")]
    [InlineData("--msaa 8x", "--msaa needs auto, on or off")]
    [InlineData("--ads", "--ads needs off | house")]
    [InlineData("--ads fill=1.5", "--ads needs off | house")]
    [InlineData("--language", "--language needs one of en, de, fr, es, pt-BR, ru")]
    [InlineData("--language ja", "--language needs one of en, de, fr, es, pt-BR, ru")]
    [InlineData("--language|", "--language needs one of")]
    [InlineData("--date", "--date needs a date as YYYY-MM-DD")]
    [InlineData("--date|", "--date needs a date as YYYY-MM-DD")]
    [InlineData("--date 2027-02-30", "--date needs a date as YYYY-MM-DD")]
    [InlineData("--date 0000-01-01", "--date needs a date as YYYY-MM-DD")]
    [InlineData("--date 10000-01-01", "--date needs a date as YYYY-MM-DD")]
    [InlineData("--date 2027-1-2", "--date needs a date as YYYY-MM-DD")]
    [InlineData("--race-distance", "--race-distance needs a number of metres from 0 to 100000")]
    [InlineData("--race-distance|", "--race-distance needs a number of metres from 0 to 100000")]
    [InlineData("--race-distance -1", "--race-distance needs a number of metres from 0 to 100000")]
    [InlineData("--race-distance 100001", "--race-distance needs a number of metres from 0 to 100000")]
    [InlineData("--race-distance 99999999999999999999", "--race-distance needs a number of metres from 0 to 100000")]
    [InlineData("--race-distance 1e5", "--race-distance needs a number of metres from 0 to 100000")]
    public void BadOptionsAreRefusedWithOneLine(string arguments, string expected)
    {
        // "|" stands for an empty argument.
        var args = arguments.Replace("|", " ", StringComparison.Ordinal).Split(' ');
        // A row ending in "|" has become the option followed by an empty string, so "--date|"
        // tests an empty value while "--date" tests a missing one.
        Assert.False(CommandLine.TryParse(args, out _, out var error));
        Assert.StartsWith(expected, error);
        Assert.DoesNotContain('\n', error!);
    }

    /// <summary>
    /// Both ends are inclusive; together with the refused heights 239 and 4321 this fixes the
    /// height limits exactly.
    /// </summary>
    [Theory]
    [InlineData("--width 320 --height 240", 320, 240)]
    [InlineData("--width 7680 --height 4320", 7680, 4320)]
    public void SizesAtTheEndsOfTheRangeAreTaken(string arguments, int width, int height)
    {
        // Passing error as the assertion message makes a failing row show the parser's own reason.
        Assert.True(CommandLine.TryParse(arguments.Split(' '), out var parsed, out var error), error);
        Assert.Equal((width, height), (parsed.Options.WindowWidth, parsed.Options.WindowHeight));
    }

    [Theory]
    [InlineData("off")]
    [InlineData("house")]
    [InlineData("fill=0.5,latency=0.3")]
    public void AdsOptionsAreKeptForTheSettings(string ads)
    {
        Assert.True(CommandLine.TryParse(new[] { "--ads", ads }, out var parsed, out var error), error);
        // The text is kept exactly as given, even for the key=value form, although the parser has
        // already refused forms such as fill=1.5.
        Assert.Equal(ads, parsed.Ads);
    }

    /// <summary>
    /// Case and the underscore form are normalised to the game's own code, so pt_BR comes back as
    /// pt-BR. With no option the language stays null.
    /// </summary>
    [Theory]
    [InlineData("--language de", "de")]
    [InlineData("--language pt_BR", "pt-BR")]
    [InlineData("--language RU", "ru")]
    [InlineData("", null)]
    public void A_language_for_the_run_is_one_of_the_games(string arguments, string? code)
    {
        // Splitting an empty string normally gives one empty argument; removing empty entries
        // makes the last row a truly empty command line.
        Assert.True(CommandLine.TryParse(arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries), out var line, out _));
        Assert.Equal(code, line.Language);
    }

    [Fact]
    public void EveryKnownSceneIsAcceptedAndTheHelpListsThem()
    {
        foreach (var scene in StartScene.KnownScenes)
        {
            Assert.True(CommandLine.TryParse(new[] { "--scene", scene }, out var parsed, out var error), error);
            // Choose returns the named scene only because the showcase flag is unset here; with
            // the flag set it would return the showcase scene for each name.
            Assert.Equal(scene, StartScene.Choose(parsed));
        }
        Assert.Contains("Scenes: " + string.Join(", ", StartScene.KnownScenes), CommandLine.HelpText);
        // Two fixed names keep the test meaningful: with an empty scene list the loop above would
        // pass without checking anything.
        Assert.Contains("Race", StartScene.KnownScenes);
        Assert.Contains("Showcase", StartScene.KnownScenes);
    }

    [Theory]
    [InlineData("--date 0001-01-01 --race-distance 0")]
    [InlineData("--date 9999-12-31 --race-distance 100000")]
    public void The_calendars_ends_and_the_distances_ends_are_taken_and_the_help_lists_the_options(string arguments)
    {
        Assert.True(CommandLine.TryParse(arguments.Split(' '), out var parsed, out var error), error);
        // 0001-01-01 and 0 are also the default values of a date and a number, so these checks
        // show that a given value is told apart from an option left out.
        Assert.NotNull(parsed.DailyDate);
        Assert.NotNull(parsed.RaceDistance);
        foreach (var option in new[] { "--date YYYY-MM-DD", "--race-distance M", "--language CODE" }) Assert.Contains(option, CommandLine.HelpText);
    }

    /// <summary>
    /// Reopening needs all of these at once: the setting is auto, the window was opened without
    /// multisampling, and the renderer is known and is not a software one. Each row that expects
    /// false breaks one of them.
    /// </summary>
    [Theory]
    // (setting, multisampled at open, renderer found) -> opened again with multisampling
    [InlineData("auto", false, "NVIDIA GeForce RTX 3060/PCIe/SSE2", true)] // the guess said software: wrong
    [InlineData("auto", false, "llvmpipe (LLVM 15.0.6, 256 bits)", false)]
    [InlineData("auto", false, null, false)]                               // nothing known: leave it
    [InlineData("auto", true, "NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("off", false, "NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    public void A_hardware_renderer_found_after_a_software_guess_gets_its_multisampling(string setting, bool multisampled, string? renderer, bool reopen)
    {
        Assert.True(CommandLine.TryMultisampling(setting, out var mode));
        Assert.Equal(reopen, Desktop.Platform.GraphicsRenderer.ShouldReopenWithMultisampling(mode, multisampled, renderer));
    }

    /// <summary>
    /// The optional columns are direct, linux and wine, in that order, defaulting to true, true and
    /// false. The last row therefore means no device found, direct rendering, not Linux and not
    /// Wine, and still expects multisampling.
    /// </summary>
    [Theory]
    // setting, environment, a graphics device present, expected multisampling
    [InlineData("auto", "", true, true)]                                   // a real GPU: on
    [InlineData("auto", "LIBGL_ALWAYS_SOFTWARE=1", true, false)]           // Mesa told to draw in software
    [InlineData("auto", "LIBGL_ALWAYS_SOFTWARE=0", true, true)]
    [InlineData("auto", "GALLIUM_DRIVER=llvmpipe", true, false)]
    [InlineData("on", "LIBGL_ALWAYS_SOFTWARE=1", true, true)]              // asked for: on anyway
    [InlineData("off", "", true, false)]
    [InlineData("auto", "", true, false, false)]                           // an X server without direct rendering (Xvfb)
    [InlineData("on", "", true, true, false)]
    [InlineData("auto", "", false, false, true, false, true)]              // Wine on a host with no graphics device
    [InlineData("auto", "", true, true, false, false, true)]               // Wine on a GPU host: the X server is not asked
    [InlineData("auto", "", false, true, true, false, false)]              // Windows itself: its drivers are its own
    public void Multisampling_is_on_by_default_and_off_on_a_software_renderer(string setting, string environment, bool device, bool expected,
        bool direct = true, bool linux = true, bool wine = false)
    {
        // The setting is upper-cased so that each row also checks that the option ignores case.
        Assert.True(CommandLine.TryParse(new[] { "--msaa", setting.ToUpperInvariant() }, out var parsed, out var error), error);
        var variables = environment.Length == 0 ? new Dictionary<string, string>() : new Dictionary<string, string> { [environment.Split('=')[0]] = environment.Split('=')[1] };
        // An unset variable reads as null, as it does from the real environment.
        string? Env(string name) => variables.TryGetValue(name, out var v) ? v : null;
        // Only auto consults the device and direct-rendering answers. On and off go by the
        // setting, which is why "on" expects true even without direct rendering.
        bool wants = parsed.Options.Multisampling switch
        {
            Desktop.Platform.Multisampling.Auto => !Desktop.Platform.GraphicsRenderer.LooksSoftware(Env, () => device, () => direct, linux, wine),
            var other => Desktop.Platform.GraphicsRenderer.WantsMultisampling(other, Env),
        };
        Assert.Equal(expected, wants);
        Assert.True(Desktop.Platform.GraphicsRenderer.IsSoftware("llvmpipe (LLVM 15.0.6, 256 bits)"));
        Assert.False(Desktop.Platform.GraphicsRenderer.IsSoftware("NVIDIA GeForce RTX 3060/PCIe/SSE2"));
    }
}
