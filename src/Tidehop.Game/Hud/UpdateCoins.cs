using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;
using Tidehop.Game.Profiles;
namespace Tidehop.Game.Hud;

/// <summary>Keeps the label on its object equal to the stored coin total, refreshed about every 0.1 s of scaled time.</summary>
public sealed class UpdateCoins : Component
{
    public Label? textLabel;
    public PlayerProfile? profile;
    public float timer;

    protected override void OnStart() => profile = PlayerProfile.Instance;

    protected override void OnUpdate()
    {
        if (!Exists(textLabel)) textLabel = SceneObject.GetComponent<Label>();
        if (timer < 0f)
        {
            var data = profile?.data;
            if (textLabel != null && data != null) textLabel.SetNumber(data.totalCoins);
            timer = 0.1f;
        }
        timer -= Clock.DeltaTime;
    }
}
