/*
 * Follows a promotion from the choice of its text to the place its button leads to. The first two
 * tests start at the menu, hand a destination string to AdDestinations and let time pass so that a
 * scene change could finish. The third builds the promotions directly and asks each one's IsWanted
 * which variant suits the player.
 */
using Tidehop.Engine.UI;
using Tidehop.Game.Ads;
using Tidehop.Game.Profiles;
using Tidehop.Game.Scenes;
using Tidehop.Game.Shop;
namespace Tidehop.Game.Tests.Ads;

public sealed class PromotionDestinationTests
{
    [Fact]
    public void See_it_on_an_outfit_promotion_opens_the_shop_at_that_outfit()
    {
        using var host = GameTestHost.AtMenu();
        host.Host.Find<AdDestinations>()!.GoTo(HousePromotions.DestinationOfItem(4));
        // The scene change takes several frames, so the active scene and the selected card are
        // read after it has had time to settle.
        host.Host.StepSeconds(3f);
        Assert.Equal(ShopScene.Name, host.World.Scenes.GetSceneAt(0).Name);
        var selected = host.World.RequireService<EventSystem>().CurrentSelected!;
        Assert.Equal(4, selected.GetComponent<ShopCardController>()!.definition!.ID);
        Assert.Equal(1, host.LogCount("Shop: opened at Star Glasses"));
    }

    [Fact]
    public void An_unknown_destination_is_logged_and_changes_nothing()
    {
        using var host = GameTestHost.AtMenu();
        host.Host.Find<AdDestinations>()!.GoTo("moon:1");
        // Time passes here as well, so a wrongly started scene change would show up in the check
        // below.
        host.Host.StepSeconds(1f);
        Assert.Equal(MenuScene.Name, host.World.Scenes.GetSceneAt(0).Name);
        Assert.Equal(1, host.LogCount("Ads: no place in the game called moon:1"));
    }

    /// <summary>
    /// The life vest opens at 100 m. The cases 99 and 100 stand on either side of that limit, so
    /// reaching it exactly counts as open.
    /// </summary>
    [Theory]
    [InlineData(0, "outfit-life_vest-locked")]
    [InlineData(99, "outfit-life_vest-locked")]
    [InlineData(100, "outfit-life_vest")]
    [InlineData(882, "outfit-life_vest")]
    public void An_outfit_banner_speaks_of_its_distance_only_to_a_player_short_of_it(int best, string shown)
    {
        using var host = new GameTestHost();
        var owned = new OwnedOutfits();
        owned.PublishBest(best);
        var promotions = HousePromotions.Build(host.World.Resources, host.World.Log, owned);
        var vest = promotions.Where(p => p.Id.StartsWith("outfit-life_vest", StringComparison.Ordinal)).ToList();
        // Both variants are built whatever the best distance is; the choice between them falls in
        // IsWanted, which must accept exactly one.
        Assert.Equal(2, vest.Count);
        var wanted = Assert.Single(vest, p => p.IsWanted!());
        Assert.Equal(shown, wanted.Id);
        Assert.Equal("Ads/promo_outfit_life_vest", wanted.Creative.PicturePath);
        Assert.Equal("shop:3", wanted.Creative.Destination);
        Assert.Equal(best >= 100 ? "Only 80 coins. Look sharp out there!" : "Opens at 100 m, then 80 coins. How far can you swim?", wanted.Creative.Body);

        // Ownership is published after the build, and the same promotion objects must now refuse,
        // so IsWanted has to look at the current state when called.
        owned.Publish(new[] { 3 });
        Assert.DoesNotContain(vest, p => p.IsWanted!());
    }
}
