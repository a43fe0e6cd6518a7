using Tidehop.Engine.Objects;

namespace Tidehop.Engine.UI;

/// <summary>
/// An on/off switch. A click or submit flips <see cref="IsOn"/>; inside a <see cref="ToggleGroup"/> turning one on
/// turns the others off. <see cref="Checkmark"/> is enabled exactly while the toggle is on.
/// </summary>
public sealed class Toggle : Selectable
{
    private bool isOn;
    private ToggleGroup? group;

    public CallbackList<bool> OnValueChanged { get; } = new();

    /// <summary>The graphic shown while on.</summary>
    public Graphic? Checkmark { get; set; }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.Unregister(this);
            group = value;
            group?.Register(this);
            if (isOn) group?.NotifyOn(this);
        }
    }

    /// <summary>Sets the state without running <see cref="OnValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (isOn == value) { UpdateCheckmark(); return; }
        if (!value && group != null && !group.AllowSwitchOff && group.IsOnlyOn(this) && notify && isUserFlip) return;
        isOn = value;
        UpdateCheckmark();
        if (value) group?.NotifyOn(this);
        if (notify) OnValueChanged.Invoke(value);
    }

    private bool isUserFlip;

    private void UpdateCheckmark()
    {
        if (Component.Exists(Checkmark)) Checkmark!.Enabled = isOn;
    }

    private void Flip()
    {
        isUserFlip = true;
        try { IsOn = !isOn; }
        finally { isUserFlip = false; }
    }

    internal override void PointerClick() => Flip();

    internal override void Submit() => Flip();

    protected internal override void OnCreated() => UpdateCheckmark();

    protected internal override void OnDestroyed() => group?.Unregister(this);
}

/// <summary>Keeps at most one of its toggles on; with <see cref="AllowSwitchOff"/> false the user cannot turn the last one off.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal bool IsOnlyOn(Toggle t)
    {
        for (int i = 0; i < toggles.Count; i++) if (toggles[i] != t && toggles[i].IsOn) return false;
        return true;
    }

    internal void NotifyOn(Toggle on)
    {
        for (int i = 0; i < toggles.Count; i++) if (toggles[i] != on && toggles[i].IsOn) toggles[i].IsOn = false;
    }

    /// <summary>The first toggle that is on, or null.</summary>
    public Toggle? ActiveToggle
    {
        get
        {
            for (int i = 0; i < toggles.Count; i++) if (toggles[i].IsOn) return toggles[i];
            return null;
        }
    }
}
