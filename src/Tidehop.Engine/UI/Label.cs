using Tidehop.Engine.Rendering;
namespace Tidehop.Engine.UI;

/// <summary>
/// A text label. It caches its text: setting the same string again changes nothing. <see cref="SetNumber"/>
/// writes the digits and suffix into a character buffer the label keeps, and only when the number (or suffix)
/// changed; a front end draws <see cref="TextSpan"/>, so a running distance allocates nothing, not even for a
/// number never shown before. <see cref="Text"/> makes the string only when it is read (a shared one from
/// <see cref="NumberText"/>). <see cref="Version"/> rises on every real change so a front end can cache its
/// measured text.
/// <para>
/// What is drawn is <see cref="ShownSpan"/>: the text through the world's translation (<see cref="UiText"/>) unless
/// <see cref="Localize"/> is off; a number written by <see cref="SetNumber"/> shows its digits with its suffix translated. The front end
/// draws it at <see cref="FittedFontSize"/>: the font size times the world's text scale, shrunk where the text
/// would not fit its rectangle.
/// </para>
/// </summary>
public sealed class Label : Graphic
{
    private const int MaxDigits = 20; // long.MinValue
    private string? text = "";        // null while the text lives only in the number buffer
    private char[]? numberChars;
    private int numberLength;
    private bool hasNumber;
    private long cachedNumber;
    private string? cachedSuffix;

    public Label() { RaycastTarget = false; }

    public string Text
    {
        get => text ??= NumberText.Get(cachedNumber, cachedSuffix ?? "");
        set
        {
            value ??= "";
            if (TextSpan.SequenceEqual(value)) { text ??= value; return; }
            text = value;
            hasNumber = false;
            Version++;
        }
    }

    /// <summary>The characters shown, without making a string (the number buffer while a number is shown).</summary>
    public ReadOnlySpan<char> TextSpan => text != null ? text.AsSpan() : numberChars.AsSpan(0, numberLength);

    /// <summary>Counts real text changes.</summary>
    public int Version { get; private set; }

    /// <summary>Shows <paramref name="value"/> in plain decimal digits followed by <paramref name="suffix"/>; no work when unchanged.</summary>
    public void SetNumber(long value, string? suffix = null)
    {
        if (hasNumber && cachedNumber == value && string.Equals(cachedSuffix, suffix, StringComparison.Ordinal)) return;
        var tail = (suffix ?? "").AsSpan();
        int length = MaxDigits + tail.Length;
        Span<char> fresh = length <= 128 ? stackalloc char[length] : new char[length];
        value.TryFormat(fresh, out int digits, default, System.Globalization.CultureInfo.InvariantCulture);
        tail.CopyTo(fresh[digits..]);
        fresh = fresh[..(digits + tail.Length)];
        bool same = TextSpan.SequenceEqual(fresh);
        hasNumber = true;
        cachedNumber = value;
        cachedSuffix = suffix;
        if (same) return;
        if (numberChars == null || numberChars.Length < fresh.Length) numberChars = new char[Math.Max(fresh.Length, 32)];
        fresh.CopyTo(numberChars);
        numberLength = fresh.Length;
        text = null;
        Version++;
    }

    /// <summary>True (the default) when the shown text goes through the world's translation; off for texts that are data (names, numbers).</summary>
    public bool Localize { get => localize; set { if (localize != value) { localize = value; shownGeneration = -1; } } }

    private bool localize = true;
    private UiText? uiText;
    private string? shown, shownFor;
    private int shownGeneration = -1, shownChanges;
    private int fitVersion = -1, fitGeneration = -1;
    private float fitWidth, fitHeight, fitFontSize, fitSize;
    private bool fitBold, fitWrap, fits = true;

    private UiText? TextService => uiText ??= SceneObject?.World?.GetService<UiText>();

    /// <summary>The characters drawn: the text as translated for the player, or the number buffer.</summary>
    public ReadOnlySpan<char> ShownSpan
    {
        get
        {
            if (hasNumber) return ShownNumber();
            if (text == null) return TextSpan;
            var service = TextService;
            int generation = service?.Generation ?? 0;
            if (shownGeneration == generation && ReferenceEquals(shownFor, text)) return shown;
            var now = localize && service?.Translate != null && text.Length > 0 ? service.Translate(text) ?? text : text;
            if (!string.Equals(now, shown ?? text, StringComparison.Ordinal)) shownChanges++;
            shown = now;
            shownFor = text;
            shownGeneration = generation;
            return now;
        }
    }

    private string? affixFor, numberPrefix, numberPostfix;
    private int affixGeneration = -1, shownNumberVersion = -1, shownNumberLength;
    private char[]? shownNumber;

    /// <summary>
    /// A number with a worded suffix ("12 m") in the player's language: the suffix is translated once per language as
    /// the text "0" + suffix ("{0} m" : "{0} м"), and the digits are written between its parts into a buffer the
    /// label keeps, so a running counter still allocates nothing.
    /// </summary>
    private ReadOnlySpan<char> ShownNumber()
    {
        var service = TextService;
        var suffix = cachedSuffix;
        if (!localize || service?.Translate == null || suffix == null || !HasLetter(suffix)) return TextSpan;
        if (affixGeneration != service.Generation || !ReferenceEquals(affixFor, suffix))
        {
            var full = service.Translate("0" + suffix) ?? "";
            int zero = full.IndexOf('0');
            string prefix = zero < 0 ? "" : full[..zero], postfix = zero < 0 ? suffix : full[(zero + 1)..];
            if (prefix != (numberPrefix ?? "") || postfix != (numberPostfix ?? suffix)) shownChanges++;
            numberPrefix = prefix;
            numberPostfix = postfix;
            affixFor = suffix;
            affixGeneration = service.Generation;
            shownNumberVersion = -1;
        }
        if (numberPrefix!.Length == 0 && string.Equals(numberPostfix, suffix, StringComparison.Ordinal)) return TextSpan;
        if (shownNumberVersion != Version)
        {
            var all = TextSpan;
            var digits = all[..(all.Length - suffix.Length)];
            int length = numberPrefix.Length + digits.Length + numberPostfix!.Length;
            if (shownNumber == null || shownNumber.Length < length) shownNumber = new char[Math.Max(length, 32)];
            numberPrefix.AsSpan().CopyTo(shownNumber);
            digits.CopyTo(shownNumber.AsSpan(numberPrefix.Length));
            numberPostfix.AsSpan().CopyTo(shownNumber.AsSpan(numberPrefix.Length + digits.Length));
            shownNumberLength = length;
            shownNumberVersion = Version;
        }
        return shownNumber.AsSpan(0, shownNumberLength);
    }

    private static bool HasLetter(string value)
    {
        foreach (var c in value) if (char.IsLetter(c)) return true;
        return false;
    }

    /// <summary>The shown text as a string.</summary>
    public string ShownText => ShownSpan.ToString();

    /// <summary>Rises whenever the shown text changes (the text, or its translation); read it after <see cref="ShownSpan"/>.</summary>
    public int ShownVersion => Version + shownChanges;

    /// <summary>
    /// The size the text is drawn at in a box of <paramref name="width"/> x <paramref name="height"/> canvas units:
    /// <see cref="FontSize"/> times the world's text scale (see <see cref="UiText.Scaled"/>), shrunk until the shown text fits (see <see cref="TextFit"/>).
    /// Without measurable fonts it is the scaled size. Kept until the text, the box or the settings change.
    /// </summary>
    public float FittedFontSize(float width, float height)
    {
        var service = TextService;
        var span = ShownSpan;
        float size = service?.Scaled(FontSize) ?? FontSize;
        var metrics = service == null ? null : Bold ? service.Bold : service.Regular;
        if (metrics == null || span.Length == 0) { fits = true; return size; }
        int version = ShownVersion;
        if (version == fitVersion && service!.Generation == fitGeneration && width == fitWidth && height == fitHeight && FontSize == fitFontSize &&
            Bold == fitBold && WordWrap == fitWrap)
            return fitSize;
        fitSize = TextFit.Fit(metrics, span, size, FontSize, width, height, WordWrap, LineSpacing, OutlineColor != null ? OutlineWidth : 0f, out fits);
        fitVersion = version;
        fitGeneration = service!.Generation;
        fitWidth = width;
        fitHeight = height;
        fitFontSize = FontSize;
        fitBold = Bold;
        fitWrap = WordWrap;
        return fitSize;
    }

    /// <summary>False when the text did not fit its box even at the smallest size, at the last <see cref="FittedFontSize"/>.</summary>
    public bool FitsBox => fits;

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

/// <summary>
/// Decimal numbers with a suffix as shared strings: each (number, suffix) is built once per process and handed out
/// again after that, so a counter shown on screen stops allocating once its values have been seen. Numbers from 0
/// to <see cref="CachedValues"/> - 1 and up to <see cref="MaxSuffixes"/> different suffixes are kept (in blocks of
/// 256, filled on first use); anything else is built each time. Safe from any thread: a race builds an equal string.
/// </summary>
public static class NumberText
{
    public const int CachedValues = 1 << 17;
    public const int MaxSuffixes = 16;
    private const int BlockBits = 8;
    private const int BlockSize = 1 << BlockBits;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string?[]?[]> tables = new(StringComparer.Ordinal);

    /// <summary><paramref name="value"/> in plain invariant digits followed by <paramref name="suffix"/>.</summary>
    public static string Get(long value, string suffix)
    {
        if (value < 0 || value >= CachedValues) return Build(value, suffix);
        if (!tables.TryGetValue(suffix, out var table))
        {
            if (tables.Count >= MaxSuffixes) return Build(value, suffix);
            table = tables.GetOrAdd(suffix, static _ => new string?[CachedValues / BlockSize][]);
        }
        int index = (int)value;
        var block = table[index >> BlockBits];
        if (block == null)
        {
            block = new string?[BlockSize];
            block = System.Threading.Interlocked.CompareExchange(ref table[index >> BlockBits], block, null) ?? block;
        }
        return block[index & (BlockSize - 1)] ??= Build(value, suffix);
    }

    private static string Build(long value, string suffix) =>
        suffix.Length == 0
            ? value.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{value}{suffix}");
}
