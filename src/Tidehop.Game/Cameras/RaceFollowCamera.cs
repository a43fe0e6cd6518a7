using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Rendering;
using Tidehop.Engine.UI;
using Tidehop.Game.Access;

namespace Tidehop.Game.Cameras;

/// <summary>
/// Keeps the dolphin in view: the camera stays a fixed distance ahead of it in x and follows its height softly.
/// The HUD bar covers the top of the window, so the framing works with the part of the picture under it: the
/// water line stays in view below the bar, and in a leap the dolphin stays under the bar (a hard limit, not
/// smoothed, so a fast rise never reaches the HUD). When both do not fit, the view widens (a larger
/// orthographic size) up to <see cref="maxSize"/>, which keeps coins readable; past that the dolphin wins.
/// A window of another shape sees as far ahead as a 16:9 one at the base size: a narrower one moves the dolphin
/// towards the left edge and, when that is not enough, widens the whole view (its seabed stays at the bottom), so
/// the time to see what comes is the same at any shape. A short shake can be laid over the framing. It keeps its last place once the dolphin is switched off.
/// With the player's reduced motion on, the view never shakes, never widens and stays level: a high leap moves
/// the camera up at the base size instead.
/// </summary>
public sealed class RaceFollowCamera : Component
{
    public Transform? target;
    /// <summary>How far ahead of the target the camera looks, at most; a narrow window looks less far ahead so
    /// the dolphin keeps <see cref="minBehind"/> units of water behind it.</summary>
    public float leadX = 5f;
    public float minBehind = 2.6f;
    /// <summary>The camera's height while the target is at that height too.</summary>
    public float baseY = -2.6f;
    /// <summary>Share of the target's height difference from <see cref="baseY"/> that the camera follows.</summary>
    public float heightFollow = 0.5f;
    /// <summary>Lowest camera height: the seabed sits at the bottom of the picture from here on.</summary>
    public float minY = -2.7f;
    public float smoothing = 6f;

    /// <summary>The camera whose orthographic size widens for high leaps; none keeps the size fixed.</summary>
    public Camera? camera;
    public float baseSize = 6f;
    /// <summary>The widest view: at 9 a coin (0.6 units) is still 24 pixels wide in a 720-pixel window.</summary>
    public float maxSize = 8.5f;

    /// <summary>The window shape whose view ahead (at <see cref="baseSize"/> and <see cref="leadX"/>) every other shape keeps.</summary>
    public float referenceAspect = 16f / 9f;

    /// <summary>The HUD's canvas and the height of its top bar in canvas units: that part of the picture is covered.</summary>
    public Canvas? hudCanvas;
    public float hudBarHeight;

    /// <summary>Room kept between the target's centre and the HUD bar, in world units.</summary>
    public float topMargin = 1.1f;
    public float waterLine = 0.5f;
    /// <summary>Room kept above the water line under the HUD bar while the dolphin swims below it.</summary>
    public float surfaceRoom = 1f;
    /// <summary>Room kept under the water line at the bottom edge during a leap.</summary>
    public float waterMargin = 1.2f;

    /// <summary>The player's options (reduced motion); found at the start when not set.</summary>
    public PlayerOptions? options;

    private float shakeStrength;
    private float shakeDuration;
    private float shakeTime;
    private float shakePhase;
    private Vector2 shakeOffset;
    private Vector2 lastShake;

    /// <summary>Share of the window's height that the HUD bar covers (0 without a HUD).</summary>
    public float CoveredShare
    {
        get
        {
            if (hudCanvas == null || hudBarHeight <= 0f) return 0f;
            float screen = hudCanvas.ScreenSize.Y;
            return screen > 0f ? Math.Clamp(hudBarHeight * hudCanvas.ScaleFactor / screen, 0f, 0.5f) : 0f;
        }
    }

    /// <summary>The current shake offset (zero when no shake is running).</summary>
    public Vector2 ShakeOffset => shakeOffset;

    /// <summary>Starts a short shake of <paramref name="strength"/> world units that dies away over <paramref name="seconds"/>.</summary>
    public void Shake(float strength, float seconds = 0.35f)
    {
        if (ReducedMotion) return;
        shakeStrength = strength;
        shakeDuration = MathF.Max(seconds, 1e-3f);
        shakeTime = shakeDuration;
    }

    private bool ReducedMotion => options != null && options.ReducedMotion;

    /// <summary>World units seen ahead of the target at the reference shape: the view's half width plus the lead.</summary>
    public float ReferenceAhead => baseSize * referenceAspect + leadX;

    /// <summary>
    /// The size this window's shape needs to see <see cref="ReferenceAhead"/> units ahead with <see cref="minBehind"/>
    /// behind the target: the base size, or more for a window narrower than that allows.
    /// </summary>
    public float FrameSize
    {
        get
        {
            if (camera == null || camera.Aspect <= 0f) return baseSize;
            return MathF.Max(baseSize, (ReferenceAhead + minBehind) / (2f * camera.Aspect));
        }
    }

    /// <summary>World units the view shows ahead of the target (its right edge less the target's x).</summary>
    public float VisibleAhead => camera == null || target == null ? 0f
        : Transform.Position.X - ShakeOffset.X + camera.OrthographicSize * camera.Aspect - target.Position.X;

    protected override void OnStart()
    {
        if (options == null && World != null) options = PlayerOptions.Of(World);
        Snap();
    }

    public void Snap()
    {
        if (target == null) return;
        var p = Transform.Position;
        var t = target.Position;
        float size = WantedSize(t.Y);
        if (camera != null) camera.OrthographicSize = size;
        Transform.Position = new Vector3(t.X + Lead(size), KeepTargetUnderBar(WantedY(t.Y, size), t.Y, size), p.Z);
    }

    /// <summary>The size at which the target (under the bar) and the water line (above the bottom edge) both fit.</summary>
    private float WantedSize(float targetY)
    {
        float frame = FrameSize;
        if (camera == null || ReducedMotion) return frame;
        float span = targetY + topMargin - (waterLine - waterMargin);
        float needed = span / (2f - 2f * CoveredShare);
        return Math.Clamp(needed, frame, MathF.Max(frame, maxSize));
    }

    /// <summary>
    /// The lead for the current window shape: enough to see <see cref="ReferenceAhead"/> units ahead (at least
    /// <see cref="leadX"/>), never so much that less than <see cref="minBehind"/> stays behind the target.
    /// </summary>
    private float Lead(float size)
    {
        if (camera == null) return leadX;
        float halfWidth = size * camera.Aspect;
        return MathF.Min(MathF.Max(leadX, ReferenceAhead - halfWidth), MathF.Max(0f, halfWidth - minBehind));
    }

    private float VisibleTop(float cameraY, float size) => cameraY + size - 2f * size * CoveredShare;

    private float WantedY(float targetY, float size)
    {
        // A view widened for the window's shape keeps the seabed at its bottom edge, as at the base size.
        float y = MathF.Max(baseY + (targetY - baseY) * heightFollow, minY + (FrameSize - baseSize));
        // The surface stays in view under the bar while the dolphin swims; in a leap the water line stays above the bottom edge.
        y = MathF.Max(y, waterLine + surfaceRoom - (VisibleTop(0f, size)));
        return MathF.Min(y, waterLine - waterMargin + size);
    }

    private float KeepTargetUnderBar(float cameraY, float targetY, float size) =>
        MathF.Max(cameraY, targetY + topMargin - VisibleTop(0f, size));

    protected override void OnLateUpdate()
    {
        // The framing works on the position without last frame's shake.
        var p = Transform.Position - new Vector3(lastShake, 0f);
        if (ReducedMotion && Transform.Rotation != Quaternion.Identity) Transform.Rotation = Quaternion.Identity;
        UpdateShake();
        lastShake = shakeOffset;
        if (target == null || !target.SceneObject.ActiveInHierarchy)
        {
            Transform.Position = p + new Vector3(shakeOffset, 0f);
            return;
        }
        var t = target.Position;
        float k = 1f - MathF.Exp(-smoothing * Clock.DeltaTime);
        float size = baseSize;
        if (camera != null)
        {
            float wanted = WantedSize(t.Y);
            // Widen at once when the target would otherwise reach the bar; narrow back softly.
            camera.OrthographicSize = wanted > camera.OrthographicSize ? wanted : camera.OrthographicSize + (wanted - camera.OrthographicSize) * k;
            size = camera.OrthographicSize;
        }
        float y = p.Y + (WantedY(t.Y, size) - p.Y) * k;
        y = KeepTargetUnderBar(y, t.Y, size);
        Transform.Position = new Vector3(t.X + Lead(size) + shakeOffset.X, y + shakeOffset.Y, p.Z);
    }

    private void UpdateShake()
    {
        if (shakeTime <= 0f || shakeDuration <= 0f)
        {
            shakeOffset = Vector2.Zero;
            return;
        }
        // Unscaled: a hit that ends the race still shakes while the results fade in.
        float dt = Clock.UnscaledDeltaTime;
        shakeTime = MathF.Max(0f, shakeTime - dt);
        shakePhase += dt;
        float strength = shakeStrength * (shakeTime / shakeDuration);
        // Two unrelated frequencies per axis: a jitter that needs no random numbers, so the track's draws stay as seeded.
        shakeOffset = new Vector2(MathF.Sin(shakePhase * 71f) * 0.7f + MathF.Sin(shakePhase * 113f) * 0.3f,
            MathF.Sin(shakePhase * 89f + 1.3f) * 0.7f + MathF.Sin(shakePhase * 131f) * 0.3f) * strength;
    }
}
