using Tidehop.Engine.Objects;

namespace Tidehop.Game.Ads;

/// <summary>The menu's banner: shown when the menu starts, hidden when the menu goes (its scene is unloaded or the object switched off).</summary>
public sealed class MenuBanner : Component
{
    private bool shown;

    protected override void OnStart() => Show();

    protected override void OnEnabled()
    {
        // Switched back on after a first start: the banner comes back too.
        if (!shown && IsStartedOnce) Show();
    }

    protected override void OnDisabled() => Hide();

    private bool IsStartedOnce { get; set; }

    private void Show()
    {
        IsStartedOnce = true;
        shown = true;
        FindFirst<GameAdsManager>()?.ShowMenuBanner();
    }

    private void Hide()
    {
        if (!shown) return;
        shown = false;
        var world = World;
        // While the scene unloads the facade on its persistent object is still there.
        world?.FindFirst<GameAdsManager>()?.HideMenuBanner();
    }
}
