using System.Numerics;
using Tidehop.Engine.Objects;

namespace Tidehop.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> that the pointer drags along the slider's
/// rectangle (a press jumps to the pointer) and left/right (or up/down) navigation steps. Every change of the
/// value runs <see cref="OnValueChanged"/>; <see cref="FillRect"/> and <see cref="HandleRect"/>, when set, are
/// re-anchored to show the value.
/// </summary>
public sealed class Slider : Selectable
{
    private float minValue;
    private float maxValue = 1f;
    private float value;
    private bool wholeNumbers;

    public CallbackList<float> OnValueChanged { get; } = new();

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>Grows from the slider's start to the value.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Sits at the value.</summary>
    public RectTransform? HandleRect { get; set; }

    /// <summary>Share of the range one navigation step moves when not in whole numbers.</summary>
    public float KeyStep { get; set; } = 0.1f;

    public float MinValue { get => minValue; set { minValue = value; Set(this.value, true); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, true); } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, true); } }

    public float Value { get => value; set => Set(value, true); }

    /// <summary>The value as a share of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + (maxValue - minValue) * value;
    }

    /// <summary>Sets the value without running <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float newValue) => Set(newValue, false);

    private float Clamp(float v)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        return v;
    }

    private void Set(float newValue, bool notify)
    {
        if (float.IsNaN(newValue)) return;
        newValue = Clamp(newValue);
        bool changed = newValue != value;
        value = newValue;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (FillRect != null)
        {
            var min = FillRect.AnchorMin; var max = FillRect.AnchorMax;
            if (Reversed) { SetAxis(ref min, axis, 1f - n); SetAxis(ref max, axis, 1f); }
            else { SetAxis(ref min, axis, 0f); SetAxis(ref max, axis, n); }
            FillRect.AnchorMin = min; FillRect.AnchorMax = max;
        }
        if (HandleRect != null)
        {
            float at = Reversed ? 1f - n : n;
            var min = HandleRect.AnchorMin; var max = HandleRect.AnchorMax;
            SetAxis(ref min, axis, at); SetAxis(ref max, axis, at);
            HandleRect.AnchorMin = min; HandleRect.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    /// <summary>Sets the value from a window pixel position along the slider's rectangle.</summary>
    public void SetFromScreenPoint(Vector2 screen)
    {
        var r = RectTransform.ScreenRect;
        float share = Vertical
            ? (r.Height > 0f ? (screen.Y - r.Y) / r.Height : 0f)
            : (r.Width > 0f ? (screen.X - r.X) / r.Width : 0f);
        share = Math.Clamp(share, 0f, 1f);
        NormalizedValue = Reversed ? 1f - share : share;
    }

    internal override void PointerDown(Vector2 screen) => SetFromScreenPoint(screen);

    internal override void PointerDrag(Vector2 screen) => SetFromScreenPoint(screen);

    internal override bool Move(Vector2 direction)
    {
        float along = Vertical ? direction.Y : direction.X;
        if (along == 0f) return false;
        if (Reversed) along = -along;
        float step = wholeNumbers ? 1f : (maxValue - minValue) * KeyStep;
        Value = value + MathF.Sign(along) * step;
        return true;
    }

    protected internal override void OnCreated() => UpdateVisuals();
}
