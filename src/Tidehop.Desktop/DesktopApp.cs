using System.Runtime.InteropServices;
using Raylib_cs;
using Tidehop.Desktop.Audio;
using Tidehop.Desktop.Drawing;
using Tidehop.Desktop.Input;
using Tidehop.Desktop.Platform;
using Tidehop.Engine;
using Tidehop.Engine.Audio;
using Tidehop.Engine.Hosting;
using Tidehop.Engine.Input;
using Tidehop.Engine.Services;
using Tidehop.Engine.UI;

namespace Tidehop.Desktop;

/// <summary>
/// The desktop front end: opens the Raylib window, builds the engine host with the window's platform, input,
/// audio and drawing, loads the start scene and runs the frame loop until the window is closed, the game quits
/// or a scripted run has done its frames. F11 and Alt+Enter toggle full screen; F12 saves a screenshot.
/// </summary>
public sealed class DesktopApp
{
    private const int DefaultFrameRate = 60;

    private readonly DesktopOptions options;
    private readonly Log log;
    private readonly DateTime startedUtc = DateTime.UtcNow.AddSeconds(-1);
    private readonly string libraryScreenshotFolder = Directory.GetCurrentDirectory();
    private bool screenshotTaken;

    public DesktopApp(DesktopOptions options, Log log)
    {
        this.options = options;
        this.log = log;
    }

    /// <summary>The data folder in use: the one given, else the user's data folder for the app.</summary>
    public string DataDirectory => options.DataDirectory ?? StoredSettings.DefaultDataDirectory(DesktopOptions.WindowTitle);

    /// <summary>Runs the window to its end. Returns the process exit code.</summary>
    public int Run()
    {
        // The settings store (SQLite's native library, the file and its values) opens on a pool thread while the
        // window and its OpenGL context open here, which takes the main thread some 90 ms under a software
        // renderer; the main thread takes the store over before the host is built and alone uses it from then on.
        var settingsOpening = Task.Run(() => StoredSettings.OpenInDataDirectory(options.DataDirectory, DesktopOptions.WindowTitle, log));
        // The sound clips are read and decoded meanwhile too; the boot scene's sound manager takes them.
        clipsReading = AudioClipFiles.WavPreload.Start(Path.Combine(AssetsRoot, "Sounds"));
        // And the fonts' metrics, with which the UI fits its labels.
        var assetsRoot = AssetsRoot;
        _ = Task.Run(() => UiText.MeasureFonts(assetsRoot, log));
        try
        {
            return Run(settingsOpening);
        }
        finally
        {
            // Only when the host never took it over (the window did not open): the host disposes it otherwise.
            if (!settingsTakenOver) CloseUnusedSettings(settingsOpening);
        }
    }

    private bool settingsTakenOver;
    private AudioClipFiles.WavPreload? clipsReading;

    private string AssetsRoot => Path.GetFullPath(options.AssetsRoot ?? Path.Combine(AppContext.BaseDirectory, "Assets"));

    private void CloseUnusedSettings(Task<StoredSettings> settingsOpening)
    {
        try { settingsOpening.GetAwaiter().GetResult().Dispose(); }
        catch (Exception e) { log.Warning($"Stored settings: closing the unused store failed ({e.GetType().Name}: {e.Message})"); }
    }

    private int Run(Task<StoredSettings> settingsOpening)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib is loaded now: the mouse-button hook's symbol lookup reads the library file while the window opens.
        MouseButtonHook.StartReading();
        bool multisample = GraphicsRenderer.WantsMultisampling(options.Multisampling, Environment.GetEnvironmentVariable);
        if (!OpenWindow(multisample)) return 2;
        var renderer = GraphicsRenderer.Name();
        if (GraphicsRenderer.ShouldReopenWithMultisampling(options.Multisampling, multisample, renderer))
        {
            // The guess said software, the driver says hardware: the default there is 4x, asked for before opening.
            log.Info($"Renderer: {renderer} is a hardware one after all; opening the window again with multisampling");
            Raylib.CloseWindow();
            multisample = true;
            if (!OpenWindow(multisample)) return 2;
            renderer = GraphicsRenderer.Name();
        }
        ReportRenderer(renderer, multisample);
        SetWindowIcon();
        Raylib.SetWindowMinSize(320, 240);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's Cancel and Pause, not "close the window"
        MouseButtonHook.Install(log);

        var assetsRoot = AssetsRoot;
        // Opened after the first frame (or at a play before it), see LateAudioDevice.
        var audio = new LateAudioDevice(OpenAudio);
        var textures = new TextureCache(assetsRoot, log);
        var fonts = new FontCache(assetsRoot, log);
        int exitCode = 0;
        try
        {
            exitCode = RunHost(assetsRoot, audio, textures, fonts, settingsOpening);
        }
        finally
        {
            if (audio.Card != null)
            {
                audio.Card.Dispose();
                Raylib.CloseAudioDevice();
            }
            fonts.Dispose();
            textures.Dispose();
            Raylib.CloseWindow();
        }
        return exitCode;
    }

    /// <summary>
    /// Raylib saves a "screenshotNNN.png" of its own whenever F12 is pressed (built into the library, no switch),
    /// into the folder that was the working folder when the window opened. The game's own F12 capture is the one
    /// picture a press makes, so after each F12 (and at the end) the library's copies written during this run are
    /// removed. Older files of that name are not this run's and stay; the working folder never changes.
    /// </summary>
    private void RemoveLibraryScreenshots()
    {
        try
        {
            if (!Directory.Exists(libraryScreenshotFolder)) return;
            foreach (var stray in Directory.EnumerateFiles(libraryScreenshotFolder, "screenshot???.png"))
            {
                if (File.GetLastWriteTimeUtc(stray) < startedUtc) continue; // not this run's: not ours to remove
                File.Delete(stray);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("The library's own screenshot could not be removed: " + e.Message);
        }
    }

    /// <summary>Gives the window the game's icon (the task bar and the window list show it), when the file is there.</summary>
    private void SetWindowIcon()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Icons", "tidehop-64.png");
        if (!File.Exists(path)) return;
        var icon = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(icon))
        {
            log.Warning("Window icon could not be read: " + path);
            return;
        }
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    private bool OpenWindow(bool multisample)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (multisample) flags |= ConfigFlags.Msaa4xHint;
        if (!options.IsScripted) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, DesktopOptions.WindowTitle);
        if (Raylib.IsWindowReady()) return true;
        log.Error("The window could not be opened (an X11 or Wayland display with OpenGL 3.3 is needed)");
        return false;
    }

    /// <summary>
    /// Logs the renderer and whether the picture is multisampled. A software renderer that the guess before opening
    /// missed keeps its multisampling for this run (switching multisampled drawing off afterwards leaves the cost
    /// of the multisampled picture), so the warning says how to start without it.
    /// </summary>
    private void ReportRenderer(string? renderer, bool multisample)
    {
        bool software = GraphicsRenderer.IsSoftware(renderer);
        log.Info($"Renderer: {renderer ?? "unknown"}{(software ? " (software)" : "")}; multisampling {(multisample ? "4x" : "off")}");
        if (multisample && software && options.Multisampling == Multisampling.Auto)
            log.Warning("Multisampling on a software renderer makes every frame cost about twice as much; start with --msaa off (or TIDEHOP_MSAA=off)");
    }

    private RaylibAudioDevice? OpenAudio()
    {
        // Raylib's own warning would repeat ours, and ALSA's probing chatter is not the player's business:
        // the one line below is the report.
        AlsaChatter.Silence();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioDevice(log);
        log.Warning("No audio device; the game runs without sound");
        return null;
    }

    private int RunHost(string assetsRoot, LateAudioDevice audio, TextureCache textures, FontCache fonts, Task<StoredSettings> settingsOpening)
    {
        var platform = new RaylibAppPlatform(log);
        var input = new RaylibInputSource();
        settingsTakenOver = true;
        var settings = settingsOpening.GetAwaiter().GetResult();
        var hostOptions = new EngineHostOptions
        {
            AssetsRoot = assetsRoot,
            Settings = settings,
            Platform = platform,
            Seed = options.Seed,
            Log = log,
            Version = options.Version,
            InputSource = input,
            AudioDevice = audio,
            DataDirectory = DataDirectory,
        };
        options.ConfigureHost?.Invoke(hostOptions);
        using var host = new EngineHost(hostOptions);
        var world = host.World;
        world.AfterFirstFrame(audio.Open);
        if (clipsReading != null) AudioClipFiles.Register(host.Resources, log, clipsReading);
        else AudioClipFiles.Register(host.Resources, log);
        var ui = world.RequireService<UiSystem>();
        if (options.TraceUi) ui.Trace = log.Info;
        if (world.Clock.TargetFrameRate < 0) world.Clock.TargetFrameRate = DefaultFrameRate;

        var frameDrawer = new FrameDrawer(world, textures, fonts);
        world.Draw = frameDrawer.Draw;

        ShowcaseScene.Register(world);
        var start = world.Scenes.IsKnown(options.StartScene) ? options.StartScene : ShowcaseScene.Name;
        if (start != options.StartScene) log.Error($"Scene '{options.StartScene}' is not registered; starting in {start}");
        log.Info("Starting in scene " + start);
        world.Scenes.LoadSceneNow(start);

        int appliedFrameRate = int.MinValue;
        int frame = 0;
        bool clientAreaReported = false;
        bool screenshotSaved = options.ScreenshotPath == null;
        using var stop = new StopSignals();
        while (true)
        {
            if (Raylib.WindowShouldClose() || host.App.IsQuitRequested || platform.QuitRequested || stop.Requested) break;
            if (options.Frames is { } frames && frame >= frames) break;

            appliedFrameRate = ApplyFrameRate(world, appliedFrameRate);
            bool last = options.Frames is { } total && frame == total - 1;
            if (last && options.ScreenshotPath != null) frameDrawer.CaptureTo = options.ScreenshotPath;

            // The window may have been given less room than it asked for (checked now and then, it costs a system call).
            if (frame % 30 == 0) ClientArea.Fit(log, ref clientAreaReported);
            frameDrawer.BeginFrame();
            world.Step(options.IsScripted ? 1f / 60f : Raylib.GetFrameTime());
            frameDrawer.EndFrame();
            ReportFirstShown(world.Scenes.ActiveScene.Name);
            HandleWindowKeys(input, platform, frameDrawer);
            if (last && options.ScreenshotPath != null) screenshotSaved = frameDrawer.LastCaptureSaved;
            frame++;
        }
        if (stop.Requested) log.Info($"Stopping on {stop.Signal}");
        log.Info($"Closing after {frame} frames");
        if (screenshotTaken) RemoveLibraryScreenshots();
        if (!screenshotSaved)
        {
            log.Error("The screenshot was not saved: " + options.ScreenshotPath);
            return 1;
        }
        return 0;
    }

    private readonly HashSet<string> scenesShown = new(StringComparer.Ordinal);

    /// <summary>Logs how long after the process started the first frame, and the first frame of each scene, was shown.</summary>
    private void ReportFirstShown(string scene)
    {
        if (scenesShown.Count > 0 && scenesShown.Contains(scene)) return;
        double ms = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        if (scenesShown.Count == 0)
        {
            log.Info($"First frame shown {ms:F0} ms after the process started");
            if (Environment.GetEnvironmentVariable(StartupStatsVariable) == "1") ReportCompiledBeforeFirstFrame();
        }
        scenesShown.Add(scene);
        log.Info($"Scene {scene} first shown {ms:F0} ms after the process started");
    }

    /// <summary>With this environment variable at "1" the first frame also logs how much was compiled just in time before it.</summary>
    public const string StartupStatsVariable = "TIDEHOP_STARTUP_STATS";

    private void ReportCompiledBeforeFirstFrame()
    {
        long methods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false);
        double jitMs = System.Runtime.JitInfo.GetCompilationTime(currentThread: false).TotalMilliseconds;
        log.Info($"Start-up: {methods} methods compiled just in time before the first frame ({jitMs:F0} ms compiling)");
    }

    /// <summary>Keeps Raylib's frame pacing at the engine's target frame rate (vertical sync paces it too). Scripted runs go unpaced.</summary>
    private int ApplyFrameRate(World world, int applied)
    {
        int wanted = options.IsScripted ? 0 : Math.Max(0, world.Clock.TargetFrameRate);
        if (wanted != applied) Raylib.SetTargetFPS(wanted);
        return wanted;
    }

    /// <summary>The window's own keys, read by the input source in the frame just run (the game never sees them).</summary>
    private void HandleWindowKeys(RaylibInputSource input, RaylibAppPlatform platform, FrameDrawer drawer)
    {
        if (input.FullScreenRequested) platform.ToggleFullScreen();
        if (input.ScreenshotRequested && drawer.CaptureTo == null)
        {
            drawer.CaptureTo = ScreenCapture.NextUserScreenshotPath(DataDirectory);
            screenshotTaken = true;
        }
        if (input.ScreenshotRequested) RemoveLibraryScreenshots();
    }
}

/// <summary>
/// A terminate, interrupt or hang-up signal (a logout, Ctrl+C in the console, `kill`) ends the game the way the
/// Quit button does: the frame loop stops after its frame and the app shuts down in order (the session's closing
/// analytics event, the store closed cleanly). A second signal ends the process at once, as usual.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private volatile bool requested;

    public StopSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
    }

    /// <summary>True once a stop signal arrived.</summary>
    public bool Requested => requested;

    private void OnSignal(PosixSignalContext context)
    {
        if (requested) return; // the second one: let it end the process
        Signal = context.Signal;
        requested = true;
        context.Cancel = true; // the frame thread logs it and stops (the log is written from that thread)
    }

    /// <summary>The signal that asked to stop.</summary>
    public PosixSignal Signal { get; private set; }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}
