/*
 * Checks that the results screen follows the availability of a rewarded video. One test reaches
 * the results by leaving a race in a game without ads; the other shows the screen in an AdsRig and
 * fills the waiting load by hand. Both compare the gate's state, the button and the card height,
 * which have to change together.
 */
using Tidehop.Engine.UI;
using Tidehop.Game.Ads;
using Tidehop.Game.Menus;
using Tidehop.Game.Race;
using Tidehop.Game.Scenes;
using Tidehop.Game.Screens;
using Tidehop.Sdk.Ads;
namespace Tidehop.Game.Tests.Ads;

/// <summary>The double-coins offer shows only when a video can be served; without one the results card closes up.</summary>
public sealed class VideoOfferGateTests
{
    [Fact]
    public void Without_ads_the_results_show_no_offer_and_close_up_over_its_slot()
    {
        using var host = GameTestHost.StartRace();
        host.Host.StepSeconds(1f);
        host.Host.Find<PlayerController>()!.ExitLevel();
        host.Host.StepSeconds(2f);
        var gate = host.Host.Find<VideoOfferGate>()!;
        var results = host.Host.Find<ResultsScreen>()!;
        Assert.False(gate.IsOffered);
        Assert.False(results.doubleCoinsButton!.IsInteractable());
        // The card loses exactly the room of the offer's slot, so no gap is left where the button
        // would be.
        Assert.Equal(results.cardHeight - results.slotRoom, results.card!.SizeDelta.Y);
    }

    [Fact]
    public void A_loaded_video_brings_the_offer_and_the_full_card()
    {
        using var rig = new AdsRig(scene => UiRoot.Build(scene));
        rig.Host.Find<GameUIManager>()!.Show(ResultsScreen.ScreenName);
        rig.Settle();
        var gate = rig.Host.Find<VideoOfferGate>()!;
        var results = rig.Host.Find<ResultsScreen>()!;
        Assert.False(gate.IsOffered); // requested, not yet loaded
        // Answers the rewarded load that is still open. The gate has to react to this by itself,
        // as the screen is not shown again.
        rig.FillAll(AdKind.Rewarded);
        Assert.True(gate.IsOffered);
        Assert.True(results.doubleCoinsButton!.IsInteractable());
        Assert.Equal(results.cardHeight, results.card!.SizeDelta.Y);
    }
}
