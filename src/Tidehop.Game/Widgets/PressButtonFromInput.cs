using Tidehop.Engine.Input;
using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;

namespace Tidehop.Game.Widgets;

/// <summary>
/// Clicks the button on its object when the named input button goes down, whether or not the button is
/// interactable (a shortcut key for a control).
/// </summary>
public sealed class PressButtonFromInput : Component
{
    /// <summary>A named input button, for example "Cancel".</summary>
    public string inputName = "";

    private Button? button;
    private InputState? input;

    protected override void OnStart()
    {
        button = GetComponent<Button>();
        input = World?.GetService<InputState>();
    }

    protected override void OnUpdate()
    {
        if (button != null && input != null && input.GetButtonDown(inputName)) button.OnClick.Invoke();
    }
}
