using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;

namespace Tidehop.Game.Widgets;

/// <summary>Makes its own object the UI selection before its first frame.</summary>
public sealed class ButtonStartSelected : Component
{
    protected override void OnStart() => World?.GetService<EventSystem>()?.SetSelected(SceneObject);
}
