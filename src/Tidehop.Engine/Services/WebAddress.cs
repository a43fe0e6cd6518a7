using System.Diagnostics.CodeAnalysis;

namespace Tidehop.Engine.Services;

/// <summary>The check every address passes before it leaves the game: absolute, http or https, with a host.</summary>
public static class WebAddress
{
    /// <summary>Longest address that is opened; longer text is refused.</summary>
    public const int MaxLength = 2048;

    public static bool TryParse(string? text, [NotNullWhen(true)] out Uri? address)
    {
        address = null;
        if (string.IsNullOrWhiteSpace(text) || text.Length > MaxLength) return false;
        for (int i = 0; i < text.Length; i++)
            if (char.IsControl(text[i])) return false;
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(uri.Host)) return false;
        address = uri;
        return true;
    }
}
