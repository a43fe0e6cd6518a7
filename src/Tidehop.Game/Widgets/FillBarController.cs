using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;

namespace Tidehop.Game.Widgets;

/// <summary>Eases the filled image on its object a tenth of the way towards <see cref="fillPercent"/> every frame.</summary>
public sealed class FillBarController : Component
{
    public Image? fillBar;
    public float fillPercent;

    protected override void OnStart() => fillBar = SceneObject.GetComponent<Image>();

    protected override void OnUpdate()
    {
        if (fillBar == null) return;
        fillBar.FillAmount += (fillPercent - fillBar.FillAmount) * 0.1f;
    }

    public void SetFill(float fill) => fillPercent = fill;
}
