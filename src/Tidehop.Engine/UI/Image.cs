using Tidehop.Engine.Rendering;
namespace Tidehop.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A picture (by resource path) or a plain colour block. Filled images show only <see cref="FillAmount"/> of the
/// picture, cut horizontally, vertically or like a clock hand.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    /// <summary>Resource path of the picture; null draws a plain block of <see cref="Graphic.Color"/>.</summary>
    public string? SpritePath { get; set; }

    /// <summary>A picture object handed over by whoever loaded it (the front end may draw it instead of a path).</summary>
    public object? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Share shown by a filled image, clamped to 0..1.</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(value, 0f, 1f); }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Start of the fill: 0 left/bottom/top-of-clock, 1 right/top. For radial fills: 0 top, 1 right, 2 bottom, 3 left.</summary>
    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    /// <summary>Border of a sliced picture in picture pixels: left, bottom, right, top.</summary>
    public (float Left, float Bottom, float Right, float Top) SliceBorder { get; set; }

    /// <summary>Keep the picture's width-to-height ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
}
