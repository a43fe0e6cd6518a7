namespace Tidehop.Engine.UI;

/// <summary>Where text or laid-out children sit inside their rectangle.</summary>
public enum UiAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

internal static class UiAlignmentMath
{
    /// <summary>Horizontal share: 0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(UiAlignment a) => (int)a % 3 * 0.5f;

    /// <summary>Vertical share measured from the top: 0 upper, 0.5 middle, 1 lower.</summary>
    public static float FromTop(UiAlignment a) => (int)a / 3 * 0.5f;
}
