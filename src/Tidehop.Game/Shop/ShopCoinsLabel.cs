using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;
using Tidehop.Game.Profiles;
namespace Tidehop.Game.Shop;

/// <summary>
/// The shop's coin total. It shows the stored total at once when the shop opens and afterwards counts towards
/// every change (down after a purchase) over about half a second. The label is written only when the shown
/// number changes, so an idle shop costs a comparison a frame.
/// </summary>
public sealed class ShopCoinsLabel : Component
{
    public Label? label;

    /// <summary>Seconds a count takes, however far it goes.</summary>
    public float countSeconds = 0.5f;

    private PlayerProfile? profile;
    private float shown;
    private float perSecond;
    private int written = int.MinValue;

    /// <summary>The number on the label now.</summary>
    public int Shown => written;

    protected override void OnStart()
    {
        profile = PlayerProfile.Instance;
        shown = profile?.data?.totalCoins ?? 0;
        Write();
    }

    protected override void OnUpdate()
    {
        var data = profile?.data;
        if (data == null) return;
        float target = data.totalCoins;
        if (shown == target)
        {
            if (written != data.totalCoins) Write();
            return;
        }
        float gap = target - shown;
        if (perSecond == 0f || MathF.Sign(perSecond) != MathF.Sign(gap)) perSecond = gap / MathF.Max(countSeconds, 0.01f);
        float step = perSecond * Clock.UnscaledDeltaTime;
        if (MathF.Abs(step) >= MathF.Abs(gap)) { shown = target; perSecond = 0f; }
        else shown += step;
        Write();
    }

    private void Write()
    {
        int value = (int)MathF.Round(shown);
        if (value == written || label == null) return;
        written = value;
        label.SetNumber(value);
    }
}
