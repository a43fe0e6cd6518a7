namespace Tidehop.Game.Cameras;

/// <summary>
/// An orthographic tracking camera sized from a pixel scale. It runs no tracking step of its own: every frame it
/// only sets the orthographic size, and its placement keeps applying the look point it was given.
/// </summary>
public class Camera2D : TrackingCamera
{
    /// <summary>Screen pixels per world unit.</summary>
    public int pixelsPerUnit;

    /// <summary>Scale factor; the 2D zoom value that a multiple-objective framer drives.</summary>
    public float pixelSize;

    protected override void OnUpdate()
    {
        if (camera == null) return;
        float screenHeight = camera.PixelHeight;
        float unit = 2 * pixelsPerUnit;
        camera.OrthographicSize = screenHeight / (pixelSize * unit) * 0.5f;
    }
}
