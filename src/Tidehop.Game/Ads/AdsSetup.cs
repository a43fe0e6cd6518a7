using System.Numerics;
using Tidehop.Engine.Scenes;
using Tidehop.Engine.UI;
using Tidehop.Game.Flow;
using Tidehop.Game.Menus;
using Tidehop.Game.Widgets;
namespace Tidehop.Game.Ads;

/// <summary>
/// Scene set-up of the ads: the persistent "Ads" object with the adapter and the facade, the double-coins button
/// on the results screen and the interstitial on every third way back from the results to the menu.
/// </summary>
public static class AdsSetup
{
    public const string ObjectName = "Ads";
    public const string DoubleCoinsButtonName = "DoubleCoinsButton";

    /// <summary>Builds the persistent ads object into <paramref name="scene"/> unless the game already has one.</summary>
    public static void Ensure(Scene scene)
    {
        var world = scene.World;
        if (world?.FindFirst<GameAdsManagerGoogle>() != null) return;
        for (int i = 0; i < scene.RootObjects.Count; i++)
            if (scene.RootObjects[i].GetComponent<GameAdsManagerGoogle>() != null) return;
        var ads = scene.CreateObject(ObjectName);
        ads.AddComponent<DontDestroy>();
        ads.AddComponent<GameAdsManagerGoogle>();
        ads.AddComponent<GameAdsManager>();
        ads.AddComponent<GameAdsManagerUAds>();
        ads.AddComponent<AdDestinations>();
    }

    /// <summary>
    /// Puts the double-coins button into the results screen's slot (the race's coins label shows the doubled
    /// amount) and counts the screen's returns to the menu for the interstitial.
    /// </summary>
    public static DuplicateEarnings BuildResultsOffer(ResultsScreen results, Button menuButton)
    {
        UiParent slot = results.doubleCoinsSlot != null ? results.doubleCoinsSlot : results;
        var button = UiTheme.PillButton(slot, DuplicateEarnings.OfferText, UiTheme.Leaf, null, Anchor.Center, new Vector2(430f, 66f), Vector2.Zero,
            UiTheme.BodySize, UiTheme.PlayIcon, DoubleCoinsButtonName);
        var offer = button.SceneObject.AddComponent<DuplicateEarnings>();
        offer.raceLabel = results.coinsLabel;
        offer.buttonLabel = button.Transform.Find("Text")?.SceneObject.GetComponent<Label>();
        offer.buttonIcon = button.Transform.Find("Icon")?.SceneObject;
        button.OnClick.Add(offer.OnDuplicateEarnings);
        // Offered only when a video can be served; hidden, the results card closes up over its slot.
        var gate = button.SceneObject.AddComponent<VideoOfferGate>();
        gate.offer = offer;
        gate.group = button.SceneObject.AddComponent<UiGroup>();
        gate.group.Alpha = 0f;
        offer.selectAfterReward = results.raceAgainButton?.SceneObject;
        results.doubleCoinsButton = button;

        // Both ways back count: the Menu button and Escape on the screen.
        var pacer = menuButton.SceneObject.AddComponent<InterstitialPacer>();
        menuButton.OnClick.Add(pacer.OnReturnToMenu);
        results.SceneObject.GetComponent<BackHandler>()?.OnBack.Add(pacer.OnReturnToMenu);
        return offer;
    }
}
