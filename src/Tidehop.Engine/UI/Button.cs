using Tidehop.Engine.Objects;

namespace Tidehop.Engine.UI;

/// <summary>A push button: <see cref="OnClick"/> runs when a pointer goes down and up on it, or on submit while selected.</summary>
public sealed class Button : Selectable
{
    public CallbackList OnClick { get; } = new();

    /// <summary>Runs <see cref="OnClick"/> as a press would, when the button is interactable.</summary>
    public void Press()
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    internal override void PointerClick() => OnClick.Invoke();

    internal override void Submit() => OnClick.Invoke();
}
