using System.Collections.Immutable;
using Tidehop.Engine.Rendering;

namespace Tidehop.Game.Access;

/// <summary>
/// The colours of the high-contrast dangers. The outline is near-black: the sea runs from light cyan at the
/// surface to deep blue, the sky is light blue, the coins gold and the sand tan, and only a colour far darker
/// than all of them stays apart from each for every common kind of colour blindness (red-, green- and
/// blue-blind sight, and none at all), since it differs in lightness, which none of them loses. A thin white
/// line inside it parts the outline from the dark dangers themselves.
/// </summary>
public static class ContrastPalette
{
    public static readonly Color Outline = Color.FromHex("#0A0A14");
    public static readonly Color InnerLine = Color.FromHex("#FFFFFF");

    /// <summary>World units: the outline's width and the inner line's, drawn round the danger's touch circle.</summary>
    public const float OutlineWidth = 0.11f;
    public const float InnerLineWidth = 0.045f;

    /// <summary>The colours the outline must stand apart from: sea (surface, middle, deep), sky, coin (light, dark), sand.</summary>
    public static readonly ImmutableArray<Color> Backgrounds =
    [
        Color.FromHex("#4ACEE1"), Color.FromHex("#2387C3"), Color.FromHex("#0C4087"), Color.FromHex("#7FD3F5"),
        Color.FromHex("#F5BE3C"), Color.FromHex("#B4781E"), Color.FromHex("#C8935A"),
    ];
}
