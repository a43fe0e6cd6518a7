using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Services;

namespace Tidehop.Engine.Rendering;

/// <summary>What a camera paints before drawing.</summary>
public enum CameraClearMode { SolidColor, DepthOnly, Nothing }

/// <summary>
/// A view into the world from the object's placement, looking along its forward (+z) axis.
/// Matrices follow System.Numerics (row vectors: p' = p × M, so "first A, then B" is A * B). Camera space is
/// right-handed with the camera looking down −z; clip space has x and y in −1..1 and depth in 0..1.
/// Screen points are pixels from the lower-left corner; their z is the distance in world units in front of the
/// camera. Viewport points are the same in 0..1.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    [ThreadStatic] private static List<Camera>? searchList;

    private float? aspect;
    private Matrix4x4? cullingOverride;

    public bool Orthographic { get; set; }

    /// <summary>Half the view's height in world units, for an orthographic camera.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees, for a perspective camera.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Draw order among cameras: lower depth draws first.</summary>
    public float Depth { get; set; }

    /// <summary>Layers this camera draws (bit n = layer n); all by default.</summary>
    public int CullingMask { get; set; } = -1;

    public CameraClearMode ClearMode { get; set; } = CameraClearMode.SolidColor;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 0f);

    /// <summary>Screen size used for screen points; 0 takes the application's screen size.</summary>
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    public int PixelWidth => ScreenWidth > 0 ? ScreenWidth : Math.Max(1, World?.GetService<AppService>()?.ScreenWidth ?? 1);
    public int PixelHeight => ScreenHeight > 0 ? ScreenHeight : Math.Max(1, World?.GetService<AppService>()?.ScreenHeight ?? 1);

    /// <summary>Width over height. The front end sets it from the window; until then, or after
    /// <see cref="ResetAspect"/>, it is the pixel width over the pixel height.</summary>
    public float Aspect
    {
        get => aspect ?? (float)PixelWidth / PixelHeight;
        set => aspect = float.IsFinite(value) && value > 0 ? value : null;
    }

    public void ResetAspect() => aspect = null;

    /// <summary>Raised before the camera's renderers are collected every frame; set a culling override here.</summary>
    public event Action<Camera>? PreCull;

    internal void RaisePreCull() => PreCull?.Invoke(this);

    // ---- matrices ---------------------------------------------------------------------------------------------

    /// <summary>World to camera space (position and rotation only; scale is ignored). Camera space looks down −z.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            var placement = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(placement, out var inverse);
            return inverse * Matrix4x4.CreateScale(1f, 1f, -1f);
        }
    }

    public Matrix4x4 CameraToWorldMatrix
    {
        get
        {
            Matrix4x4.Invert(WorldToCameraMatrix, out var m);
            return m;
        }
    }

    /// <summary>Camera space to clip space, from the orthographic or perspective settings.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float near = NearClipPlane, far = MathF.Max(FarClipPlane, NearClipPlane + 1e-4f);
            if (Orthographic)
            {
                float h = OrthographicSize;
                return Matrix4x4.CreateOrthographicOffCenter(-h * Aspect, h * Aspect, -h, h, near, far);
            }
            float fov = Math.Clamp(FieldOfView, 1e-3f, 179.9f) * MathF.PI / 180f;
            return Matrix4x4.CreatePerspectiveFieldOfView(fov, Aspect, MathF.Max(near, 1e-5f), far);
        }
    }

    /// <summary>World space to clip space: <see cref="WorldToCameraMatrix"/> then <see cref="ProjectionMatrix"/>.</summary>
    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    /// <summary>
    /// The world-to-clip matrix used to decide which renderers are in view: the camera's own view and projection
    /// unless overridden. Overriding changes culling only, never how things are drawn.
    /// </summary>
    public Matrix4x4 CullingMatrix
    {
        get => cullingOverride ?? ViewProjectionMatrix;
        set => cullingOverride = value;
    }

    public bool HasCullingOverride => cullingOverride.HasValue;

    public void ResetCullingMatrix() => cullingOverride = null;

    // ---- points -----------------------------------------------------------------------------------------------

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        float w = MathF.Abs(clip.W) > 1e-12f ? clip.W : 1e-12f;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, -view.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    /// <summary>The world point at viewport (x, y) and <paramref name="viewport"/>.Z world units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f, depth = viewport.Z;
        float halfH = Orthographic
            ? OrthographicSize
            : MathF.Tan(Math.Clamp(FieldOfView, 1e-3f, 179.9f) * MathF.PI / 360f) * depth;
        var view = new Vector3(nx * halfH * Aspect, ny * halfH, -depth);
        return Vector3.Transform(view, CameraToWorldMatrix);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);
    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    // ---- lookup -----------------------------------------------------------------------------------------------

    /// <summary>The first enabled camera on an active object tagged "MainCamera" in the current world, in search order.</summary>
    public static Camera? Main => GetMain(World.Current);

    /// <summary>The first enabled camera on an active object tagged "MainCamera", in scene then hierarchy order.</summary>
    public static Camera? GetMain(World? world)
    {
        if (world == null) return null;
        var list = searchList ??= new List<Camera>();
        list.Clear();
        world.FindAll(list);
        Camera? found = null;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Enabled && c.SceneObject.CompareTag(MainCameraTag)) { found = c; break; }
        }
        list.Clear();
        return found;
    }
}
