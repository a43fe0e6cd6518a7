using Tidehop.Engine.Objects;

namespace Tidehop.Engine.Navigation;

/// <summary>Places a <see cref="NavMesh"/> in a scene; agents without a mesh of their own walk on the first active surface.</summary>
public sealed class NavMeshSurface : Component
{
    public NavMesh? Mesh { get; set; }
}
