using System.Numerics;

namespace Tidehop.Engine.Input;

/// <summary>Where a touch is in its life.</summary>
public enum TouchPhase
{
    /// <summary>The finger came down this frame.</summary>
    Began,
    /// <summary>The finger moved since the last frame.</summary>
    Moved,
    /// <summary>The finger rests where it was last frame.</summary>
    Stationary,
    /// <summary>The finger was lifted; the touch is reported once more with this phase, then it is gone.</summary>
    Ended,
    /// <summary>The platform gave up tracking the finger; reported once, then the touch is gone.</summary>
    Canceled,
}

/// <summary>One finger on the screen in the current frame. Positions are pixels from the lower-left corner.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase)
{
    /// <summary>Seconds since the last frame, as the frame reported it.</summary>
    public float DeltaTime { get; init; }

    /// <summary>Taps in quick succession at this place; 1 unless the platform reports more.</summary>
    public int TapCount { get; init; } = 1;
}

/// <summary>
/// A touch as the platform reports it in an <see cref="InputFrame"/>. <see cref="Phase"/> is null when the
/// platform gives no phases; the input state then derives them from the previous frame.
/// </summary>
public readonly record struct RawTouch(int FingerId, Vector2 Position, TouchPhase? Phase = null);
