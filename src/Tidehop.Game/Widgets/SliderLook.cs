using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Rendering;
using Tidehop.Engine.UI;

namespace Tidehop.Game.Widgets;

/// <summary>
/// The lively part of a themed slider: its value in per cent on a label (rewritten only when the whole per cent
/// changes), and, while the slider has keyboard or gamepad focus, a bigger knob, a lit groove and a gold value,
/// so the focused one of two sliders is plain to see. Eased in unscaled time; allocates nothing per frame once
/// every per cent has been shown.
/// </summary>
public sealed class SliderLook : Component
{
    public Slider? slider;
    public Label? valueLabel;
    public Image? track;
    public float focusScale = 1.25f;
    public Color restTrack = UiTheme.Navy.WithAlpha(0.75f);
    public Color focusTrack = UiTheme.OceanDeep;
    public Color restValue = UiTheme.Cream;
    public Color focusValue = UiTheme.Gold;

    private int shownPercent = -1;
    private float knob = 1f;
    private bool lit;

    protected override void OnEnabled()
    {
        shownPercent = -1;
        knob = 0f;
        lit = !Focused;
        OnLateUpdate();
    }

    // Selected while the keyboard is in use; after the mouse, the one under it shows instead (UI's hover light).
    private bool Focused => slider != null && slider.ShowsFocus && slider.IsInteractable();

    protected override void OnLateUpdate()
    {
        if (slider == null) return;
        int percent = (int)MathF.Round(slider.NormalizedValue * 100f);
        if (percent != shownPercent && valueLabel != null)
        {
            shownPercent = percent;
            valueLabel.SetNumber(percent, " %");
        }
        bool focused = Focused;
        if (focused != lit)
        {
            lit = focused;
            if (track != null) track.Color = focused ? focusTrack : restTrack;
            if (valueLabel != null) valueLabel.Color = focused ? focusValue : restValue;
        }
        float target = focused || slider.IsPressed ? focusScale : 1f;
        float k = MathF.Min(1f, Clock.UnscaledDeltaTime * 14f);
        float next = knob + (target - knob) * k;
        if (MathF.Abs(next - knob) < 0.0001f) return;
        knob = next;
        if (slider.HandleRect != null) slider.HandleRect.Transform.LocalScale = new Vector3(knob, knob, 1f);
    }
}
