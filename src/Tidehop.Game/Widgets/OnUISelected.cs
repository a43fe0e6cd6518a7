using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;

namespace Tidehop.Game.Widgets;

/// <summary>Runs <see cref="onSelect"/> whenever the UI selection moves onto its object.</summary>
public sealed class OnUISelected : Component, ISelectHandler
{
    public readonly CallbackList onSelect = new();

    public void OnSelect() => onSelect.Invoke();
}
