using System.Numerics;
using Tidehop.Engine.Objects;

namespace Tidehop.Game.Cameras;

/// <summary>Holds its object's local x at 0 every frame, leaving local y and z free.</summary>
public sealed class CameraTilt : Component
{
    public Vector3 localPos;

    protected override void OnUpdate()
    {
        var local = Transform.LocalPosition;
        localPos.Y = local.Y;
        localPos.Z = local.Z;
        Transform.LocalPosition = localPos;
    }
}
