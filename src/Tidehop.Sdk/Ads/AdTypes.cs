namespace Tidehop.Sdk.Ads;

/// <summary>The three kinds of ad the SDK serves.</summary>
public enum AdKind { Banner, Interstitial, Rewarded }

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition { Top, Bottom }

/// <summary>
/// A banner's size in canvas units of a 1280 x 720 reference canvas (the game's own UI scale).
/// <see cref="SmartBanner"/> spans the full screen width with a height the SDK chooses for the screen.
/// </summary>
public readonly record struct AdSize(float Width, float Height, bool FullWidth)
{
    /// <summary>Height of a smart banner on a screen of the reference size; the app leaves this much room.</summary>
    public const float SmartBannerHeight = 76f;

    public static readonly AdSize SmartBanner = new(0f, SmartBannerHeight, FullWidth: true);
    public static readonly AdSize Banner = new(480f, 76f, FullWidth: false);
}

/// <summary>Why a load or a show failed.</summary>
public enum AdErrorCode { InternalError, InvalidRequest, NetworkError, NoFill, AdNotReady, AlreadyShown, ShowFailed }

/// <summary>Event data of a failed load or show.</summary>
public sealed class AdErrorEventArgs(AdErrorCode code, string message) : EventArgs
{
    public AdErrorCode Code { get; } = code;
    public string Message { get; } = message;
    public override string ToString() => Code + ": " + Message;
}

/// <summary>What a rewarded ad grants once it has been watched: the reward type set up for its ad unit, and an amount.</summary>
public sealed class Reward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
    public override string ToString() => Type + " x " + Amount;
}

/// <summary>Handed to the completion callback of <see cref="AdsClient.Initialize"/>: the network that answered and whether it is ready.</summary>
public sealed class InitializationStatus(string networkName, bool ready, string description)
{
    public string NetworkName { get; } = networkName;
    public bool IsReady { get; } = ready;
    public string Description { get; } = description;
    public override string ToString() => NetworkName + (IsReady ? " ready" : " not ready") + ": " + Description;
}
