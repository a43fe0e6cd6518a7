using Tidehop.Engine.Objects;
using Tidehop.Engine.Rendering;

namespace Tidehop.Game.Kits.Lagoon;

/// <summary>
/// Keeps a whole area in an orthographic camera's view whatever the window's shape: the view is
/// <see cref="halfHeight"/> high, or taller when the window is too narrow to show <see cref="halfWidth"/>.
/// </summary>
public sealed class FitLagoonView : Component
{
    public Camera? view;
    public float halfWidth = 10.7f;
    public float halfHeight = 6f;

    protected override void OnLateUpdate()
    {
        if (view == null || !(view.Aspect > 0f)) return;
        float size = MathF.Max(halfHeight, halfWidth / view.Aspect);
        if (view.OrthographicSize != size) view.OrthographicSize = size;
    }
}
