using Tidehop.Engine.Rendering;
namespace Tidehop.Engine.UI;

/// <summary>
/// A text label. It caches its text: setting the same string again changes nothing, and <see cref="SetNumber"/>
/// builds a new string only when the number (or suffix) changed, so per-frame updates allocate nothing.
/// <see cref="Version"/> rises on every real change so a front end can cache its measured text.
/// </summary>
public sealed class Label : Graphic
{
    private string text = "";
    private bool hasNumber;
    private long cachedNumber;
    private string? cachedSuffix;

    public Label() { RaycastTarget = false; }

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (string.Equals(text, value, StringComparison.Ordinal)) return;
            text = value;
            hasNumber = false;
            Version++;
        }
    }

    /// <summary>Counts real text changes.</summary>
    public int Version { get; private set; }

    /// <summary>Shows <paramref name="value"/> in plain decimal digits followed by <paramref name="suffix"/>; no work when unchanged.</summary>
    public void SetNumber(long value, string? suffix = null)
    {
        if (hasNumber && cachedNumber == value && string.Equals(cachedSuffix, suffix, StringComparison.Ordinal)) return;
        Text = suffix == null
            ? value.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : value.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix;
        hasNumber = true;
        cachedNumber = value;
        cachedSuffix = suffix;
    }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 24f;

    /// <summary>Resource path of the font; null uses the front end's default font.</summary>
    public string? FontPath { get; set; }

    public UiAlignment Alignment { get; set; } = UiAlignment.MiddleCenter;
    public bool Bold { get; set; }
    public bool WordWrap { get; set; } = true;

    /// <summary>Extra space between lines, as a share of the font size (1 is single spacing).</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>An outline drawn around the glyphs; null for none.</summary>
    public Color? OutlineColor { get; set; }
    public float OutlineWidth { get; set; } = 2f;

    /// <summary>A drop shadow; null for none.</summary>
    public Color? ShadowColor { get; set; }
    public System.Numerics.Vector2 ShadowOffset { get; set; } = new(2f, -2f);
}
