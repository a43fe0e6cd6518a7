namespace Tidehop.Game.Screens;

/// <summary>
/// The drawing order of the game's canvases, in one place so that layers below the scenes (the ads' banner)
/// can sit under the screens without reaching up into the scene builders.
/// </summary>
public static class SortingOrders
{
    /// <summary>The canvas that holds every named screen of the app.</summary>
    public const int Screens = 100;

    /// <summary>The race's pause overlay, just above the screens.</summary>
    public const int Pause = Screens + 1;

    /// <summary>The banner strip, under the screens so a dialog covers it.</summary>
    public const int Banner = Screens - 10;
}
