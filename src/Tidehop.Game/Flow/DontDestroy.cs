using Tidehop.Engine.Objects;

namespace Tidehop.Game.Flow;

/// <summary>Keeps its object (with its whole tree) alive across scene changes.</summary>
public sealed class DontDestroy : Component
{
    protected override void OnCreated() => RequireWorld.DontDestroyOnLoad(SceneObject);
}
