using Tidehop.Engine.Input;
using Tidehop.Engine.Objects;

namespace Tidehop.Game.Widgets;

/// <summary>Runs <see cref="onKeyPress"/> in every frame in which the key <see cref="showKey"/> goes down.</summary>
public sealed class OnKeyEventTrigger : Component
{
    public Key showKey;

    public readonly CallbackList onKeyPress = new();
    private InputState? input;

    protected override void OnStart() => input = World?.GetService<InputState>();

    protected override void OnUpdate()
    {
        if (input != null && input.GetKeyDown(showKey)) onKeyPress.Invoke();
    }
}
