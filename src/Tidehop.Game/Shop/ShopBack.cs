using Tidehop.Engine.Objects;
using Tidehop.Game.Flow;
using Tidehop.Game.Screens;
namespace Tidehop.Game.Shop;

/// <summary>
/// Leaving the shop (its Back button, and Escape or a gamepad's back button through the canvas's back handler):
/// closes the "Money" screen when it is up, otherwise goes back to the menu through the loading screen, once.
/// </summary>
public sealed class ShopBack : Component
{
    public string menuScene = "Menu";

    public void Back()
    {
        var screens = FindFirst<GameUIManager>();
        var money = screens?.GetScreen(ShopCardController.MoneyScreenName);
        if (money != null && money.isVisible)
        {
            screens!.Hide(ShopCardController.MoneyScreenName);
            return;
        }
        var loading = screens?.GetScreen(LoadScene.LoadingScreenName);
        if (loading != null && loading.isVisible) return;
        var loader = FindFirst<LoadScene>();
        if (loader == null) Log.Error("No scene loader to load: " + menuScene);
        else loader.LoadThisScene(menuScene);
    }
}
