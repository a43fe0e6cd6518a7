namespace Tidehop.Game.Flow;

/// <summary>The resolutions the settings screen offers, by number; the order is not the order of size.</summary>
public enum ValidScreensResolution
{
    W800H600 = 0,
    W1366H768 = 1,
    W1440H900 = 2,
    W1280H720 = 3,
    W1920H1080 = 4,
    W1600H900 = 5,
    /// <summary>The display's own size, read when the change is made.</summary>
    NATIVE = 6,
}

/// <summary>Sizes and labels of <see cref="ValidScreensResolution"/>.</summary>
public static class ValidScreensResolutions
{
    public const int Count = 7;

    /// <summary>The width and height of <paramref name="value"/>; false for a value outside the list.
    /// <see cref="ValidScreensResolution.NATIVE"/> is answered from the display's size.</summary>
    public static bool TryGetSize(int value, int displayWidth, int displayHeight, out int width, out int height)
    {
        (width, height) = value switch
        {
            (int)ValidScreensResolution.W800H600 => (800, 600),
            (int)ValidScreensResolution.W1366H768 => (1366, 768),
            (int)ValidScreensResolution.W1440H900 => (1440, 900),
            (int)ValidScreensResolution.W1280H720 => (1280, 720),
            (int)ValidScreensResolution.W1920H1080 => (1920, 1080),
            (int)ValidScreensResolution.W1600H900 => (1600, 900),
            (int)ValidScreensResolution.NATIVE => (displayWidth, displayHeight),
            _ => (0, 0),
        };
        return value is >= 0 and < Count;
    }

    /// <summary>What the settings screen shows for <paramref name="value"/>.</summary>
    public static string Label(int value) => value switch
    {
        (int)ValidScreensResolution.NATIVE => "Native",
        _ when TryGetSize(value, 0, 0, out int w, out int h) => $"{w} \u00d7 {h}",
        _ => "",
    };
}
