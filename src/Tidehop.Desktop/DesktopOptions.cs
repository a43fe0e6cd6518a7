namespace Tidehop.Desktop;

/// <summary>How the desktop front end opens its window and runs the world.</summary>
public sealed class DesktopOptions
{
    public const string WindowTitle = "Tidehop";

    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;

    /// <summary>The scene loaded first.</summary>
    public string StartScene { get; set; } = ShowcaseScene.Name;

    /// <summary>Seed of the world's random source; null for a fresh one each run.</summary>
    public int? Seed { get; set; }

    /// <summary>Folder of stored settings, logs and analytics; null for the user's data folder.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>Packaged resources; null for "Assets" beside the program.</summary>
    public string? AssetsRoot { get; set; }

    /// <summary>For a scripted run: the number of frames to run before the program ends; null runs until closed.</summary>
    public int? Frames { get; set; }

    /// <summary>For a scripted run: where the last frame is saved as a PNG.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>4x multisampling of the window; <see cref="Platform.Multisampling.Auto"/> leaves it off on a software renderer.</summary>
    public Platform.Multisampling Multisampling { get; set; } = Platform.Multisampling.Auto;

    /// <summary>Scripted runs step a fixed 1/60 s per frame and do not wait for the display, so pictures repeat.</summary>
    public bool IsScripted => Frames != null;

    public string Version { get; set; } = "1.0.0";

    /// <summary>Logs what the UI does (selection, presses, back, overlays), for window checks.</summary>
    public bool TraceUi { get; set; }

    /// <summary>Adds to the engine host's options before the host is built: the game's services and installers.</summary>
    public Action<Engine.Hosting.EngineHostOptions>? ConfigureHost { get; set; }
}
