using System.Collections.Immutable;
using Tidehop.Engine;
using Tidehop.Engine.Rendering;
using Tidehop.Engine.Services;
using Tidehop.Game.Items;
using Tidehop.Game.Profiles;
using Tidehop.Game.Screens;
using Tidehop.Game.Widgets;
using Tidehop.Sdk.Ads;
namespace Tidehop.Game.Ads;

/// <summary>
/// What the house network advertises: the game's own promotions (outfits from the shop, beating the best score,
/// doubling coins), drawn in the game's look, and the look the SDK draws ads with.
/// </summary>
public static class HousePromotions
{
    public const string OutfitsPicture = "Ads/promo_outfits";
    /// <summary>An outfit's own promotion picture: this and its prefab name.</summary>
    public const string OutfitPromoPicture = "Ads/promo_outfit_";
    public const string BestPicture = "Ads/promo_best";
    public const string CoinsPicture = "Ads/promo_coins";
    public const string BannerStrip = "Ads/banner_strip";
    public static readonly ImmutableArray<string> VideoScenes = ["Ads/video_dive", "Ads/video_leap", "Ads/video_treasure"];

    /// <summary>The SDK's look: the game's bold font, panels, pill buttons and palette.</summary>
    public static AdLook Look => new()
    {
        FontPath = UiTheme.BoldFont,
        PanelSprite = UiTheme.PanelSprite,
        PanelBorder = UiTheme.PanelBorder,
        ButtonSprite = UiTheme.ButtonSprite,
        ButtonBorder = UiTheme.ButtonBorder,
        BannerBackground = BannerStrip,
        Ink = UiTheme.Navy,
        Card = UiTheme.CardColor,
        Text = UiTheme.White,
        SoftText = UiTheme.Cream,
        // Above the scenes' own UI, under the persistent screens (dialogs, results, the loading screen).
        BannerSortingOrder = SortingOrders.Banner,
    };

    /// <summary>
    /// The promotions, with the shop's outfits read from the packaged item table (<paramref name="resources"/>);
    /// without a readable table the outfit banners name no item.
    /// </summary>
    public static IReadOnlyList<HousePromotion> Build(ResourceLoader? resources, Log log, OwnedOutfits? owned = null)
    {
        var list = new List<HousePromotion>
        {
            new()
            {
                Id = "outfits",
                Kinds = new[] { AdKind.Interstitial },
                Creative = new AdCreative
                {
                    Id = "outfits", Kind = AdKind.Interstitial,
                    Headline = "Dress up your dolphin!",
                    Body = "Crowns, capes and shades are waiting in the shop.",
                    PicturePath = OutfitsPicture, CallToAction = "Got it!", Accent = UiTheme.Gold,
                },
            },
            new()
            {
                Id = "best",
                Kinds = new[] { AdKind.Interstitial, AdKind.Banner },
                Creative = new AdCreative
                {
                    Id = "best", Kind = AdKind.Interstitial,
                    Headline = "Beat your best!",
                    Body = "Leap higher, swim further: every metre counts.",
                    PicturePath = BestPicture, IconPath = "Sprites/dolphin", CallToAction = "Let's go!", Accent = UiTheme.Leaf,
                },
            },
            new()
            {
                Id = "coins",
                Kinds = new[] { AdKind.Interstitial, AdKind.Banner },
                Creative = new AdCreative
                {
                    Id = "coins", Kind = AdKind.Interstitial,
                    Headline = "Double your coins",
                    Body = "Watch a short video after a race and take home twice the coins.",
                    PicturePath = CoinsPicture, IconPath = UiTheme.CoinIcon, CallToAction = "Nice!", Accent = UiTheme.Gold,
                },
            },
            new()
            {
                Id = "video",
                Kinds = new[] { AdKind.Rewarded },
                Creative = new AdCreative
                {
                    Id = "video", Kind = AdKind.Rewarded,
                    Headline = "Tidehop: the sea is calling",
                    Body = "Dive deep, leap high, collect them all!",
                    PicturePath = VideoScenes[0], VideoPictures = VideoScenes, IconPath = "Sprites/dolphin",
                    RewardText = "Your race coins are doubled!", RewardPicture = UiTheme.CoinIcon,
                    CallToAction = "Close", Accent = UiTheme.Gold,
                },
            },
        };
        foreach (var item in ShopItems(resources, log))
        {
            // The promotion shows the outfit itself, worn and on its card, when its picture is packaged.
            string picture = OutfitPromoPicture + item.prefabName;
            if (resources == null || !resources.Exists(picture)) picture = OutfitsPicture;
            string metres = item.distanceToUnlock.ToString(System.Globalization.CultureInfo.InvariantCulture);
            bool opensLater = item.distanceToUnlock > 0f;
            // Two versions, and each player sees the one that is true for them: before the player's best reaches
            // the outfit's distance, when it opens; from then on, what it costs. "New in the shop" is no news for
            // an outfit the player has bought, so neither shows then.
            list.Add(OutfitBanner(item, "outfit-" + item.prefabName, picture, $"Only {item.priceFM} coins. Look sharp out there!",
                owned == null ? (opensLater ? () => false : null) : () => !owned.Owns(item.ID) && owned.BestScore >= item.distanceToUnlock));
            if (opensLater)
                list.Add(OutfitBanner(item, "outfit-" + item.prefabName + "-locked", picture,
                    $"Opens at {metres} m, then {item.priceFM} coins. How far can you swim?",
                    owned == null ? null : () => !owned.Owns(item.ID) && owned.BestScore < item.distanceToUnlock));
        }
        return list;
    }

    private static HousePromotion OutfitBanner(ItemDefinition item, string id, string picture, string body, Func<bool>? wanted) => new()
    {
        Id = id,
        Kinds = new[] { AdKind.Banner },
        IsWanted = wanted,
        Creative = new AdCreative
        {
            Id = id, Kind = AdKind.Banner,
            Headline = "New in the shop: " + item.displayName,
            Body = body,
            PicturePath = picture, IconPath = "Outfits/" + item.prefabName, CallToAction = "See it", Accent = UiTheme.Teal,
            // "See it" opens the shop at the outfit's card.
            Destination = DestinationOfItem(item.ID),
        },
    };

    /// <summary>The place in the game of an outfit's card: "shop:" and the item's number.</summary>
    public static string DestinationOfItem(int id) => "shop:" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Up to four outfits of the item table, in table order.</summary>
    private static List<ItemDefinition> ShopItems(ResourceLoader? resources, Log log)
    {
        var items = new List<ItemDefinition>();
        string? text = resources?.LoadText(ItemsDatabase.TablePath);
        if (text == null) return items;
        // Member warnings are the shop's to give (it reads the same table); here only the table as a whole counts.
        var table = ItemTableReader.Read(text, ItemsDatabase.TablePath, null, out var error);
        if (table == null)
        {
            log.Warning("Ads: the item table is not readable (" + error + "); house banners name no outfit");
            return items;
        }
        if (table.items == null) return items; // "items": null; the shop's own load logs the broken table
        foreach (var item in table.items)
        {
            if (item == null || string.IsNullOrWhiteSpace(item.prefabName) || string.IsNullOrWhiteSpace(item.displayName)) continue;
            if (resources!.Exists("Outfits/" + item.prefabName)) items.Add(item);
            if (items.Count == 4) break;
        }
        return items;
    }
}
