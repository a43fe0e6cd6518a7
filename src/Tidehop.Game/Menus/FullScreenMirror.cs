using Tidehop.Engine.Objects;
using Tidehop.Game.Flow;
namespace Tidehop.Game.Menus;

/// <summary>While its screen is open, keeps the windowed toggle in step with full-screen changes made by keys (F11, Alt+Enter).</summary>
public sealed class FullScreenMirror : Component
{
    public ScreenResolutionMangaer? display;

    protected override void OnUpdate()
    {
        if (display != null && display.winToggle != null && display.winToggle.IsOn == RequireWorld.App.IsFullScreen) display.SyncFromScreen();
    }
}
