using System.Numerics;
using Tidehop.Engine.Objects;

namespace Tidehop.Engine.UI;

public enum ScrollMovement
{
    /// <summary>The content moves freely.</summary>
    Unrestricted,
    /// <summary>Drags, the wheel and inertia keep the content covering the viewport.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: <see cref="Content"/> moves inside <see cref="Viewport"/> when the pointer drags it (with
/// inertia after release) or the mouse wheel turns over it. <see cref="NormalizedPosition"/> is 0..1 per axis
/// (x 0 = left edge, y 0 = bottom edge). <see cref="OnValueChanged"/> runs with the normalised position whenever
/// the content has moved, at most once a frame plus once per direct set. Moving the content's rectangle directly
/// is allowed and is not clamped. The viewport should carry a <see cref="RectMask"/> so its content is clipped.
/// </summary>
public sealed class ScrollRect : Component
{
    private Vector2 velocity;
    private Vector2 lastNormalized = new(float.NaN, float.NaN);
    private Rect lastContent, lastView;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Clamped;
    public bool Inertia { get; set; } = true;

    /// <summary>Share of the speed kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units the content moves per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    public CallbackList<Vector2> OnValueChanged { get; } = new();

    /// <summary>Glide speed in window pixels per second.</summary>
    public Vector2 Velocity { get => velocity; set => velocity = value; }

    public bool IsDragging { get; internal set; }

    public RectTransform ViewRect => Viewport ?? SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The window-pixel rectangle the content is clipped to.</summary>
    public Rect ClipRect => ViewRect.ScreenRect;

    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content == null) return Vector2.Zero;
            var c = Content.ScreenRect; var v = ViewRect.ScreenRect;
            return new Vector2(Share(c.X, c.Width, v.X, v.Width), Share(c.Y, c.Height, v.Y, v.Height));
        }
        set
        {
            if (Content == null) return;
            NotifyIfMoved();
            var c = Content.ScreenRect; var v = ViewRect.ScreenRect;
            float tx = v.X - Math.Clamp(value.X, 0f, 1f) * (c.Width - v.Width);
            float ty = v.Y - Math.Clamp(value.Y, 0f, 1f) * (c.Height - v.Height);
            MoveContentPixels(new Vector2(Horizontal ? tx - c.X : 0f, Vertical ? ty - c.Y : 0f));
            velocity = Vector2.Zero;
            NotifyIfMoved();
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = new Vector2(value, NormalizedPosition.Y);
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = new Vector2(NormalizedPosition.X, value);
    }

    private static float Share(float contentMin, float contentSize, float viewMin, float viewSize)
    {
        float room = contentSize - viewSize;
        if (room <= 0.0001f) return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / room;
    }

    /// <summary>Moves the content by a window-pixel offset (only along the enabled axes is up to the caller).</summary>
    private void MoveContentPixels(Vector2 pixels)
    {
        if (Content == null || pixels == Vector2.Zero) return;
        var parent = Content.ParentRect;
        var scale = Vector2.One;
        if (parent != null) parent.GetScreenTransform(out _, out scale);
        if (scale.X == 0f || scale.Y == 0f) return;
        Content.AnchoredPosition += pixels / scale;
    }

    /// <summary>The window-pixel move that brings the content back inside its bounds (zero when inside).</summary>
    private Vector2 ClampOffset()
    {
        if (Content == null || MovementType != ScrollMovement.Clamped) return Vector2.Zero;
        var c = Content.ScreenRect; var v = ViewRect.ScreenRect;
        float dx = 0f, dy = 0f;
        if (Horizontal)
        {
            if (c.Width <= v.Width) dx = v.X - c.X;
            else if (c.X > v.X) dx = v.X - c.X;
            else if (c.XMax < v.XMax) dx = v.XMax - c.XMax;
        }
        if (Vertical)
        {
            if (c.Height <= v.Height) dy = v.YMax - c.YMax;
            else if (c.YMax < v.YMax) dy = v.YMax - c.YMax;
            else if (c.Y > v.Y) dy = v.Y - c.Y;
        }
        return new Vector2(dx, dy);
    }

    private Vector2 Mask(Vector2 d) => new(Horizontal ? d.X : 0f, Vertical ? d.Y : 0f);

    internal void Drag(Vector2 pixelDelta, float dt)
    {
        var step = Mask(pixelDelta);
        MoveContentPixels(step);
        var fix = ClampOffset();
        MoveContentPixels(fix);
        if (dt > 0f)
        {
            var moved = step + fix;
            velocity = Vector2.Lerp(velocity, moved / dt, MathF.Min(1f, dt * 10f));
        }
    }

    internal void Scroll(float wheel)
    {
        if (Content == null || wheel == 0f) return;
        float scale = 1f;
        var parent = Content.ParentRect;
        if (parent != null) { parent.GetScreenTransform(out _, out var s); scale = s.Y; }
        // Turning the wheel away from the user shows what lies above: the content moves down.
        var delta = Vertical ? new Vector2(0f, -wheel) : new Vector2(wheel, 0f);
        MoveContentPixels(Mask(delta * ScrollSensitivity * scale));
        MoveContentPixels(ClampOffset());
        velocity = Vector2.Zero;
    }

    internal void Glide(float dt)
    {
        if (IsDragging || Content == null || dt <= 0f) return;
        if (!Inertia) { velocity = Vector2.Zero; return; }
        if (velocity.LengthSquared() < 1f) { velocity = Vector2.Zero; return; }
        MoveContentPixels(Mask(velocity * dt));
        var fix = ClampOffset();
        if (fix != Vector2.Zero)
        {
            MoveContentPixels(fix);
            if (fix.X != 0f) velocity.X = 0f;
            if (fix.Y != 0f) velocity.Y = 0f;
        }
        velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
    }

    /// <summary>Runs <see cref="OnValueChanged"/> when the content or viewport moved since the last notice.</summary>
    public void NotifyIfMoved()
    {
        if (Content == null) return;
        var c = Content.ScreenRect; var v = ViewRect.ScreenRect;
        if (c == lastContent && v == lastView && !float.IsNaN(lastNormalized.X)) return;
        bool first = float.IsNaN(lastNormalized.X);
        lastContent = c; lastView = v;
        var n = NormalizedPosition;
        if (n == lastNormalized) return;
        lastNormalized = n;
        if (!first) OnValueChanged.Invoke(n);
    }
}
