using Tidehop.Engine.Rendering;

namespace Tidehop.Sdk.Ads;

/// <summary>
/// What the network serves for one load: texts, pictures (resource paths) and, for a rewarded ad, the video's
/// pictures and the reward. Read-only; shared between the SDK thread and the frame thread.
/// </summary>
public sealed record AdCreative
{
    public required string Id { get; init; }
    public required AdKind Kind { get; init; }
    public required string Headline { get; init; }
    public string Body { get; init; } = "";

    /// <summary>The large picture of an interstitial (and the first scene of a video).</summary>
    public string? PicturePath { get; init; }

    /// <summary>The small square picture of a banner.</summary>
    public string? IconPath { get; init; }

    public string CallToAction { get; init; } = "OK";

    /// <summary>The colour of the call-to-action button and of the accents.</summary>
    public Color Accent { get; init; } = Color.FromHex("#FFC53A");

    /// <summary>An address the call to action opens outside the app, or null when it only closes the ad.</summary>
    public string? Link { get; init; }

    /// <summary>
    /// A place in the app itself that the call to action leads to, in the app's own words (for example
    /// "shop:4", the shop at one item), or null. The SDK hands it to <see cref="AdsClient.DestinationChosen"/>.
    /// </summary>
    public string? Destination { get; init; }

    /// <summary>The scenes a rewarded video pans across, one after another.</summary>
    public IReadOnlyList<string> VideoPictures { get; init; } = Array.Empty<string>();

    public double VideoSeconds { get; init; } = 5;

    /// <summary>What the end card of a rewarded video says once the reward is granted, and its picture.</summary>
    public string RewardText { get; init; } = "Thanks for watching!";
    public string? RewardPicture { get; init; }

    /// <summary>The reward a rewarded ad grants when watched to the end.</summary>
    public Reward? Reward { get; init; }
}

/// <summary>The look the SDK draws its ads with (the app's font and panel pictures).</summary>
public sealed record AdLook
{
    public string? FontPath { get; init; }
    public string? PanelSprite { get; init; }
    public (float Left, float Bottom, float Right, float Top) PanelBorder { get; init; }
    public string? ButtonSprite { get; init; }
    public (float Left, float Bottom, float Right, float Top) ButtonBorder { get; init; }

    public string? BannerBackground { get; init; }
    public Color Ink { get; init; } = Color.FromHex("#0E2A47");
    public Color Card { get; init; } = Color.FromHex("#176FA6");
    public Color Text { get; init; } = Color.White;
    public Color SoftText { get; init; } = Color.FromHex("#FFF8E8");

    /// <summary>Draw order of the banner's canvas; full-screen ads always draw above everything.</summary>
    public int BannerSortingOrder { get; init; } = AdOverlay.SortingOrder;
}
