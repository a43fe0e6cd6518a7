using Tidehop.Engine.Objects;

namespace Tidehop.Engine.UI;

/// <summary>
/// What "back" means where this component sits: close this dialog, leave this screen, resume the game. When the
/// back input ("Cancel": Escape, the gamepad's B or back button) goes down, the UI system runs <see cref="OnBack"/>
/// of one handler only: the one inside the overlay that owns input (<see cref="UiSystem.InputOwner"/>), or, with no
/// overlay shown, the last one created outside every overlay. An overlay without a handler swallows the input.
/// Put one on a screen's own object (it stays active while the screen is hidden; the overlay rule keeps it quiet
/// then) or on a scene's canvas for the screen under every overlay.
/// </summary>
public sealed class BackHandler : Component
{
    /// <summary>Runs when the back input goes down while this handler is the one in charge.</summary>
    public CallbackList OnBack { get; } = new();
}
