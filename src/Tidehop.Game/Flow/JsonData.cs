namespace Tidehop.Game.Flow;

/// <summary>The remote version document: members read by name, missing ones left null, unknown ones ignored.</summary>
public sealed class JsonData
{
    /// <summary>The newest version, compared with the app's own.</summary>
    public string? version;

    /// <summary>Read, not acted upon.</summary>
    public string? showBanner;

    /// <summary>Where the newest version can be downloaded; the update button opens it when it is an http or https address.</summary>
    public string? bannerURL;
}
