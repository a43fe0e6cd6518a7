using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;
using Tidehop.Game.Profiles;
namespace Tidehop.Game.Hud;

/// <summary>Shows the stored best score in metres ("123 m") on the label of its object.</summary>
public sealed class BestScoreLabel : Component
{
    private Label? label;
    private PlayerProfile? profile;

    protected override void OnStart()
    {
        label = SceneObject.GetComponent<Label>();
        profile = PlayerProfile.Instance;
    }

    protected override void OnUpdate()
    {
        var data = profile?.data;
        if (label != null && data != null) label.SetNumber(data.bestScore, " m");
    }
}
