using Tidehop.Engine.Input;
using Tidehop.Engine.Objects;

namespace Tidehop.Game.Widgets;

/// <summary>Runs <see cref="onButtonPress"/> in every frame in which the named input button goes down.</summary>
public sealed class OnButtonEventTrigger : Component
{
    /// <summary>A named input button.</summary>
    public string axis = "";

    public readonly CallbackList onButtonPress = new();
    private InputState? input;

    protected override void OnStart() => input = World?.GetService<InputState>();

    protected override void OnUpdate()
    {
        if (input != null && input.GetButtonDown(axis)) onButtonPress.Invoke();
    }
}
