using System.Collections;
using System.Numerics;
using Tidehop.Engine.Loop;
using Tidehop.Engine.Objects;

namespace Tidehop.Game.Race;

/// <summary>
/// A coin on the track. Touched by the dolphin it goes back to the pool, gives the dolphin <see cref="totalCoins"/>
/// through the named message "AddCoin", plays its sound and shows a pooled pickup effect for two seconds.
/// </summary>
public sealed class CoinBehavior : TrackItem
{
    public const string Layer = "COIN";

    public int totalCoins = 1;

    protected override string ItemLayer => Layer;
    protected override string TouchLogLine => "Collision";

    protected override void Deliver(SceneObject player) => player.BroadcastMessage("AddCoin", totalCoins);

    /// <summary>Flies the coin towards its parent's origin while shrinking it; nothing starts it during a race.</summary>
    public IEnumerator MoveToHUD()
    {
        var target = new Vector3(0.35f, 0.35f, 0.35f);
        for (int i = 0; i < 50; i++)
        {
            Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, Vector3.Zero, 0.15f);
            Transform.LocalScale = Vector3.Lerp(Transform.LocalScale, target, 0.1f);
            yield return Wait.EndOfFrame;
        }
    }
}
