using Raylib_cs;
using Tidehop.Engine;
using Tidehop.Engine.Rendering;
using Tidehop.Engine.Services;
using Tidehop.Engine.UI;

namespace Tidehop.Desktop.Drawing;

/// <summary>
/// One frame's picture: the world through its cameras, then the UI on top, then (when asked) a screenshot of the
/// result before it is shown. Runs as the world's draw callback; a frame in which the world did not draw is still
/// presented, so the window keeps answering.
/// </summary>
public sealed class FrameDrawer
{
    private static readonly Raylib_cs.Color EmptyBackground = new(20, 28, 40, 255);

    private readonly WorldDrawer worldDrawer;
    private readonly UiDrawer uiDrawer;
    private readonly UiSystem? ui;
    private readonly Log log;
    private bool drewThisFrame;

    public FrameDrawer(World world, TextureCache textures, FontCache fonts)
    {
        log = world.Log;
        var collector = world.GetService<RenderCollector>() ?? RenderingInstaller.Install(world);
        var sizes = world.GetService<TextureSizes>();
        if (sizes != null) textures.Loaded += (path, w, h) => sizes.Report(path, w, h);
        worldDrawer = new WorldDrawer(collector, textures, fonts);
        uiDrawer = new UiDrawer(textures, fonts);
        ui = world.GetService<UiSystem>();
    }

    /// <summary>The UI's drawer (benchmarks switch how it draws outlines).</summary>
    public UiDrawer Ui => uiDrawer;

    /// <summary>The world's drawer (benchmarks read its timings).</summary>
    public WorldDrawer World => worldDrawer;

    /// <summary>Stopwatch ticks spent drawing the UI, summed over the frames drawn.</summary>
    public long UiTicks { get; private set; }

    /// <summary>Where the next frame is saved as a PNG; cleared once it is written.</summary>
    public string? CaptureTo { get; set; }

    /// <summary>Whether the last screenshot asked for was written.</summary>
    public bool LastCaptureSaved { get; private set; }

    /// <summary>Called once the frame is drawn, before it is presented (benchmarks read the pending draw batch here).</summary>
    public Action? BeforePresent { get; set; }

    public void BeginFrame() => drewThisFrame = false;

    /// <summary>Presents a frame if the world's step did not draw one.</summary>
    public void EndFrame()
    {
        if (drewThisFrame) return;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(EmptyBackground);
        Raylib.EndDrawing();
    }

    public void Draw(World _)
    {
        drewThisFrame = true;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        Rlgl.DisableBackfaceCulling(); // everything is drawn as flat 2D geometry in painter's order
        if (!worldDrawer.Draw(width, height)) Raylib.ClearBackground(EmptyBackground);
        if (ui != null)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            uiDrawer.Draw(ui.DrawList, height, ui.Focus);
            UiTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
        }
        if (CaptureTo != null)
        {
            LastCaptureSaved = ScreenCapture.Save(CaptureTo, log);
            CaptureTo = null;
        }
        BeforePresent?.Invoke();
        Raylib.EndDrawing();
    }
}
