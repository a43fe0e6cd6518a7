/*
 * Checks that a rewarded video adds a race's coins to the stored total once more, and at most once
 * per race. Each test builds an Offer, which sets up a stored profile, a results screen and the
 * button, then answers the pending ad loads and lets the video play. It reads the outcome from the
 * store, the label and the button. Ad events come from the SDK's own thread, so tests step or
 * settle frames before they assert. The scripted network is adjusted before loads are answered.
 */
using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;
using Tidehop.Game.Ads;
using Tidehop.Game.Hud;
using Tidehop.Game.Profiles;
using Tidehop.Game.Screens;
using Tidehop.Game.Widgets;
using Tidehop.Sdk.Ads;
namespace Tidehop.Game.Tests.Ads;

public sealed class DoubleCoinsTests
{
    /// <summary>A finished race with <paramref name="raceCoins"/> coins already added to a stored total of <paramref name="total"/>, and the offer's button.</summary>
    private sealed class Offer : IDisposable
    {
        public Offer(int raceCoins, int total)
        {
            // The scene callback fills the properties declared with null!, and it has run by the
            // time the rig's constructor returns. The profile JSON goes in through the store
            // preparation, so the game host starts with that total.
            Rig = new AdsRig(scene =>
            {
                var hud = scene.CreateObject("HUD");
                ScreenFactory.CreateCanvas(hud, 10);
                Proxy = hud.AddComponent<UIManagerProxy>();
                Label = UiTheme.Text(hud, "0", name: "RaceCoins");
                Proxy.resultCoinsLabel = Label;
                Proxy.SetRaceCoins(raceCoins);
                Button = UiTheme.PillButton(hud, DuplicateEarnings.OfferText, UiTheme.Leaf, null, Anchor.Center, null, null, name: "Double");
                Earnings = Button.SceneObject.AddComponent<DuplicateEarnings>();
                Earnings.raceLabel = Label;
                Earnings.buttonLabel = Button.Transform.Find("Text")?.SceneObject.GetComponent<Label>();
                Button.OnClick.Add(Earnings.OnDuplicateEarnings);
            }, store => store.SetString(PlayerProfile.Key, "{\"bestScore\":10,\"totalCoins\":" + total + ",\"cohort\":2}"));
        }

        public AdsRig Rig { get; }
        public UIManagerProxy Proxy { get; private set; } = null!;
        public Label Label { get; private set; } = null!;
        public Button Button { get; private set; } = null!;
        public DuplicateEarnings Earnings { get; private set; } = null!;

        /// <summary>
        /// Read from the settings store and not from the live profile, so a total that was changed
        /// but not saved would show up as a failure.
        /// </summary>
        public int StoredTotal => JsonCodecTotal(Rig.Game.Settings.GetString(PlayerProfile.Key));

        private static int JsonCodecTotal(string json) => Tidehop.Engine.Services.JsonCodec.FromJson<PlayerProfileData>(json)!.totalCoins;

        /// <summary>Loads every rewarded ad requested so far.</summary>
        public void LoadAds() => Rig.FillAll(AdKind.Rewarded);

        /// <summary>Presses the button and lets the video play to its end.</summary>
        public void WatchToTheEnd()
        {
            Button.Press();
            // An empty overlay ends the wait too, so a video that never appeared does not time out
            // here; the caller's assertions have to catch it.
            Rig.StepUntil(() => Rig.Sdk.Overlay?.Shown == null || Rig.Sdk.Overlay.Shown.Completed, "the video's end");
            // Completion is seen on the overlay first; these frames let the reward reach the game
            // before anything is asserted.
            Rig.Settle();
        }

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// With 12 race coins in a total of 12 the reward gives 24. With 0 race coins the total stays
    /// 40, yet the offer still counts as taken and the button goes off.
    /// </summary>
    [Theory]
    [InlineData(12, 12, 24, "24")]
    [InlineData(0, 40, 40, "0")]
    public void TheRewardAddsTheRaceCoinsOnceMoreShowsDoubleAndSwitchesTheButtonOff(int raceCoins, int total, int expected, string label)
    {
        using var offer = new Offer(raceCoins, total);
        // Enabled and started: two requests, the second replacing the first.
        offer.Rig.StepUntil(() => offer.Rig.Network.Pending(AdKind.Rewarded).Count == 2, "two rewarded loads");
        offer.LoadAds();
        offer.WatchToTheEnd();

        Assert.True(offer.Rig.Game.Logs.Contains("Shwing rewarded ad"));
        Assert.Equal(1, offer.Rig.Game.LogCount("The ad was successfully shown."));
        Assert.Equal(expected, PlayerProfile.Instance!.data!.totalCoins);
        Assert.Equal(expected, offer.StoredTotal);
        Assert.Equal(label, offer.Label.Text);
        Assert.False(offer.Button.Interactable);
        // The reward leaves no race coins waiting in the profile, and the best score from the
        // prepared store is untouched.
        Assert.Equal(0, PlayerProfile.Instance.levelCoins);
        Assert.Equal(10, PlayerProfile.Instance.data.bestScore);

        // The video's end card closes the ad; the game runs again.
        Assert.Equal(0f, offer.Rig.World.Clock.TimeScale);
        // Game time stands still while the end card is up. Closing it restores the scale at once,
        // without a frame in between.
        offer.Rig.Sdk.Overlay!.Close();
        Assert.Equal(1f, offer.Rig.World.Clock.TimeScale);
    }

    /// <summary>
    /// The race count rises from 12 to 15 between press and reward. The stored total becomes 12 +
    /// 15 = 27 and the label 2 × 15 = 30, so the amount is read when the reward arrives, not when
    /// the button is pressed.
    /// </summary>
    [Fact]
    public void TheCoinsAreThoseOfTheRaceAtTheMomentOfTheReward()
    {
        using var offer = new Offer(12, 12);
        offer.LoadAds();
        offer.Button.Press();
        offer.Proxy.SetRaceCoins(15);
        offer.Rig.StepUntil(() => offer.Earnings.RewardGranted, "the reward");
        Assert.Equal(27, offer.StoredTotal);
        Assert.Equal("30", offer.Label.Text);
    }

    /// <summary>
    /// These names select the branches in the test body, so a renamed case would silently run
    /// without its special step.
    /// </summary>
    public static TheoryData<string> Duplicates => new() { "repeated callback", "old ad", "second show" };

    [Theory]
    [MemberData(nameof(Duplicates))]
    public void OneOfferGrantsAtMostOneReward(string how)
    {
        using var offer = new Offer(12, 12);
        // Taken before another request can replace it in the adapter, because the test needs the
        // earlier ad itself to report a reward later.
        var oldAd = offer.Rig.Adapter.rewardedAd!;
        if (how == "old ad")
        {
            // The first request is dropped without being destroyed; it loads and reports a reward anyway.
            offer.Rig.Adapter.RequestAndLoadRewardedAd(offer.Earnings.HandleShowResult);
        }
        if (how == "repeated callback") offer.Rig.Network.Repeats = 3;
        offer.LoadAds();
        offer.WatchToTheEnd();
        // Raised by hand after the offer has been rewarded, so this late report must change
        // nothing.
        if (how == "old ad") oldAd.OnVideoCompleted();
        if (how == "second show")
        {
            // Switched off and on again (the same race's results): a new ad, and the taken offer stays taken.
            offer.Rig.Sdk.Overlay!.Close();
            offer.Earnings.Enabled = false;
            offer.Earnings.Enabled = true;
            offer.LoadAds();
            Assert.False(offer.Button.Interactable);
            // Calls the handler directly because the button is switched off by now; the second
            // video really plays and still must not pay.
            offer.Earnings.OnDuplicateEarnings();
            // Unlike WatchToTheEnd, this wait demands a shown ad, so a second video that never
            // started fails the test.
            offer.Rig.StepUntil(() => offer.Rig.Sdk.Overlay.Shown?.Completed == true, "the second video");
        }
        // Gives surplus rewards time to arrive before counting. A second grant of 12 would make
        // the total 36.
        offer.Rig.Settle();

        Assert.Equal(24, offer.StoredTotal);
        Assert.Equal("24", offer.Label.Text);
        Assert.Equal(1, offer.Rig.Game.LogCount("The ad was successfully shown."));
    }

    /// <summary>
    /// One case shows the ad through the adapter. The other skips the ad and calls the reward
    /// handler twice, of which only the first call may pay.
    /// </summary>
    public static TheoryData<string> OtherWaysToTheReward => new() { "adapter's show", "handler called directly" };

    /// <summary>The reward counts however the ad came to be shown: the offer's press is one way among others.</summary>
    [Theory]
    [MemberData(nameof(OtherWaysToTheReward))]
    public void TheFirstRewardOfAnOpenOfferCountsWithoutThePress(string how)
    {
        using var offer = new Offer(12, 12);
        offer.LoadAds();
        if (how == "adapter's show")
        {
            offer.Rig.Adapter.ShowRewardedAd();
            offer.Rig.StepUntil(() => offer.Rig.Sdk.Overlay?.Shown?.Completed == true, "the video's end");
        }
        else
        {
            offer.Earnings.HandleShowResult(null, new Reward(DuplicateEarnings.RewardType, 1));
            offer.Earnings.HandleShowResult(null, new Reward(DuplicateEarnings.RewardType, 1));
        }
        offer.Rig.Settle();

        Assert.Equal(24, offer.StoredTotal);
        Assert.Equal("24", offer.Label.Text);
        Assert.False(offer.Button.Interactable);
        Assert.Equal(1, offer.Rig.Game.LogCount("The ad was successfully shown."));
    }

    [Fact]
    public void AnAdThatRewardedTheLastRaceGrantsNothingToTheNext()
    {
        using var offer = new Offer(12, 12);
        offer.LoadAds();
        offer.WatchToTheEnd();
        // Kept while the adapter still holds it, so that this used ad can report again during the
        // next race.
        var spent = offer.Rig.Adapter.rewardedAd!;
        offer.Rig.Sdk.Overlay!.Close();
        Assert.Equal(24, offer.StoredTotal);

        // The results of a new race with 5 coins (the race end has stored them): the offer opens again.
        offer.Proxy.Destroy();
        // Lets frames pass between removing the old race's proxy and creating the next one. The
        // button and its earnings component stay in use.
        offer.Rig.Settle(2);
        var nextRace = offer.Rig.World.Scenes.GetSceneAt(0).CreateObject("HUD 2").AddComponent<UIManagerProxy>();
        nextRace.SetRaceCoins(5);
        // Stands in for the race end, which stores its coins before the offer: 24 + 5 = 29.
        PlayerProfile.Instance!.data!.totalCoins += 5;
        PlayerProfile.Instance.Save();
        // Switching the component off and on opens the offer again, because the race is a new one.
        // With the same race's results it would stay taken.
        offer.Earnings.Enabled = false;
        offer.Earnings.Enabled = true;
        Assert.True(offer.Button.Interactable);

        // The spent ad reports its reward once more: refused. The new race's own video counts.
        spent.OnVideoCompleted();
        offer.Rig.Settle();
        Assert.Equal(29, offer.StoredTotal);
        // The refused report must not use up the new offer either; its own video then brings 29 +
        // 5 = 34.
        Assert.True(offer.Button.Interactable);
        offer.LoadAds();
        offer.WatchToTheEnd();
        Assert.Equal(34, offer.StoredTotal);
        Assert.False(offer.Button.Interactable);
    }

    public static TheoryData<string> NoRewards => new() { "other type", "closed early", "failed to load", "failed to show", "pressed before loading" };

    [Theory]
    [MemberData(nameof(NoRewards))]
    public void WithoutTheRewardNothingChanges(string how)
    {
        using var offer = new Offer(12, 12);
        int failedToShow = 0;
        offer.Rig.Adapter.OnAdFailedToShowEvent.Add(() => failedToShow++);
        switch (how)
        {
            case "other type":
                // The video plays to its end, but a reward of this type is not accepted.
                offer.Rig.Network.RewardType = "doublecoins";
                offer.LoadAds();
                offer.WatchToTheEnd();
                offer.Rig.Sdk.Overlay!.Close();
                break;
            case "closed early":
                offer.LoadAds();
                offer.Button.Press();
                offer.Rig.Host.StepSeconds(0.5f);
                offer.Rig.Sdk.Overlay!.Close();
                // Runs well past the early close, so a reward that came late would be noticed.
                offer.Rig.Host.StepSeconds(3f);
                break;
            case "failed to load":
                foreach (var t in offer.Rig.Network.Pending(AdKind.Rewarded)) offer.Rig.Network.Fail(t);
                offer.Rig.Settle();
                offer.Button.Press();
                break;
            case "failed to show":
                // The load succeeds here and only showing fails, unlike the case above where no ad
                // ever arrives.
                offer.Rig.Network.ShowError = new AdErrorEventArgs(AdErrorCode.ShowFailed, "scripted");
                offer.LoadAds();
                offer.Button.Press();
                break;
            case "pressed before loading":
                offer.Button.Press();
                break;
        }
        offer.Rig.Settle();

        Assert.Equal(12, offer.StoredTotal);
        Assert.Equal("12", offer.Label.Text);
        // An unrewarded offer stays open, so the player can press again.
        Assert.True(offer.Button.Interactable);
        Assert.False(offer.Earnings.RewardGranted);
        Assert.Equal(0, offer.Rig.Game.LogCount("The ad was successfully shown."));
        Assert.False(offer.Rig.Sdk.IsShowingFullScreen);
        // Whatever went wrong, game time must be running again and no ad may cover the screen.
        Assert.Equal(1f, offer.Rig.World.Clock.TimeScale);
        // In these three cases the press found nothing to show, and the adapter must report that
        // exactly once. The other two did show a video, so they are left out.
        if (how is "failed to load" or "failed to show" or "pressed before loading")
        {
            Assert.Equal(1, failedToShow);
            // The button says there is no video for a moment, then offers again.
            Assert.Equal(DuplicateEarnings.NoVideoText, offer.Earnings.buttonLabel?.Text);
            offer.Rig.Host.StepSeconds(3f);
            Assert.Equal(DuplicateEarnings.OfferText, offer.Earnings.buttonLabel?.Text);
        }
    }
}
