namespace Tidehop.Game.Cameras;

/// <summary>
/// Limits around the world origin (x from −<see cref="left"/> to <see cref="right"/>, y from <see cref="bottom"/>
/// to <see cref="top"/>) for a scene to show; it does not move the goal.
/// </summary>
public class CameraBoundsFramer2D : CameraFramer
{
    public float right;
    public float left;
    public float top;
    public float bottom;
    public bool enableLeft;
    public bool enableRight;
    public bool enableTop;
    public bool enableBottom;

    public override void FrameCamera(TrackingCamera cam) { }
}
