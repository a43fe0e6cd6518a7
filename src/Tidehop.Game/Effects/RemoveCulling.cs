using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Rendering;

namespace Tidehop.Game.Effects;

/// <summary>
/// Switches off view-frustum culling for the camera on this object: before every cull the camera tests against
/// a box about 200,000 units wide and high reaching about 50,000 units in front of and behind it, instead of its
/// own view. Drawing still uses the camera's normal projection.
/// </summary>
public sealed class RemoveCulling : Component
{
    private const float Reach = 99999f;

    private Camera? cam;
    private Action<Camera>? onPreCull;

    protected override void OnStart()
    {
        cam = GetComponent<Camera>();
        if (cam == null) return;
        onPreCull = SetCullingMatrix;
        cam.PreCull += onPreCull;
    }

    protected override void OnDestroyed()
    {
        if (cam != null && onPreCull != null) cam.PreCull -= onPreCull;
    }

    private static void SetCullingMatrix(Camera camera)
    {
        // Recomputed each time: the view follows the camera. Row vectors: view first, then the shift, then the box.
        var shift = Matrix4x4.CreateTranslation(new Vector3(0f, 0f, -1f) * Reach / 2f);
        var box = Matrix4x4.CreateOrthographicOffCenter(-Reach, Reach, -Reach, Reach, 0.001f, Reach);
        camera.CullingMatrix = camera.WorldToCameraMatrix * shift * box;
    }
}

/// <summary>A camera set-up hook with no settings; its start step does nothing.</summary>
public sealed class SetCameraSetup : Component { }
