using Tidehop.Engine.Services;
namespace Tidehop.Engine.UI;

/// <summary>
/// How a world's labels show their text: an optional translation of each label's text (a game sets one to show
/// its texts in the player's language; the label's own <see cref="Label.Text"/> stays what the code set), a text
/// scale for every label, and the fonts' metrics, with which a label shrinks its text to fit its rectangle
/// (<see cref="Label.FittedFontSize"/>). <see cref="Generation"/> rises on every change so labels translate and fit
/// again. One per world: <see cref="Of"/>.
/// </summary>
public sealed class UiText
{
    /// <summary>The font files measured, relative to the assets folder: the ones the desktop front end draws with.</summary>
    public const string RegularFontFile = "Fonts/DejaVuSans.ttf";
    public const string BoldFontFile = "Fonts/DejaVuSans-Bold.ttf";

    private Func<string, string>? translate;
    private float textScale = 1f;

    /// <summary>The world's text settings; made (and the fonts measured) on first use.</summary>
    public static UiText Of(World world)
    {
        var text = world.GetService<UiText>();
        if (text != null) return text;
        text = new UiText();
        var root = world.GetService<ResourceLoader>()?.RootDirectory;
        if (root != null)
        {
            var regular = Path.Combine(root, RegularFontFile);
            var bold = Path.Combine(root, BoldFontFile);
            if (File.Exists(regular)) text.Regular = FontMetrics.Load(regular, world.Log);
            if (File.Exists(bold)) text.Bold = FontMetrics.Load(bold, world.Log);
        }
        text.Bold ??= text.Regular;
        text.Regular ??= text.Bold;
        world.SetService(text);
        return text;
    }

    /// <summary>
    /// Reads the metrics of both font files under <paramref name="assetsRoot"/> into the process-wide cache that
    /// <see cref="Of"/> takes them from (a few milliseconds: the files are read whole). Safe on any thread; a host
    /// calls it on a pool thread while its window opens, so the first world's UI set-up finds them read.
    /// </summary>
    public static void MeasureFonts(string assetsRoot, Log? log = null)
    {
        foreach (var file in new[] { RegularFontFile, BoldFontFile })
        {
            var path = Path.Combine(Path.GetFullPath(assetsRoot), file);
            if (File.Exists(path)) FontMetrics.Load(path, log);
        }
    }

    /// <summary>Metrics of the regular and the bold font; null when the font cannot be measured (texts are then not fitted).</summary>
    public FontMetrics? Regular { get; set; }
    public FontMetrics? Bold { get; set; }

    /// <summary>Counts changes of the translation and the scale.</summary>
    public int Generation { get; private set; }

    /// <summary>Turns a label's text into the text shown; null shows texts as they are.</summary>
    public Func<string, string>? Translate
    {
        get => translate;
        set { translate = value; Changed(); }
    }

    /// <summary>Every label's font size is multiplied by this (and then fitted to its rectangle).</summary>
    public float TextScale
    {
        get => textScale;
        set
        {
            value = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 3f) : 1f;
            if (value == textScale) return;
            textScale = value;
            Changed();
        }
    }

    /// <summary>
    /// The size up to which a larger <see cref="TextScale"/> grows text, in canvas units: small text grows, text that
    /// is already this big or bigger (titles, headings) keeps its size, so a larger text size reads better without
    /// pushing the big texts into their neighbours.
    /// </summary>
    public float ScaledSizeLimit { get; set; } = 44f;

    /// <summary>The size a label of <paramref name="fontSize"/> asks for at the current text scale.</summary>
    public float Scaled(float fontSize)
    {
        float size = fontSize * textScale;
        return textScale > 1f ? MathF.Min(size, MathF.Max(fontSize, ScaledSizeLimit)) : size;
    }

    /// <summary>Makes every label translate and fit its text again (call after the translation's table changed).</summary>
    public void Changed() => Generation++;
}
