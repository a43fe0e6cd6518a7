using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Rendering;
using Tidehop.Engine.Scenes;
using Tidehop.Game.Race;
using Tidehop.Game.Shop;
namespace Tidehop.Game.Records;

/// <summary>
/// The ghost of the best run: a translucent dolphin in that run's outfit that swims the stored path (height
/// against distance) beside the dolphin, at the distance the dolphin has reached, so the player sees where that
/// run went higher or lower; once the dolphin passes the point where that run ended, the ghost fades away. It
/// has no body and no collider, so it never touches anything. Hidden when the player switched it off
/// (<see cref="GhostSetting"/>) or no best run has a path yet.
/// </summary>
public sealed class GhostSwimmer : Component
{
    public static readonly Color Tint = new(0.78f, 0.93f, 1f, 0.42f);
    public const int SortingOrder = 6;
    public const string ObjectName = "Ghost";

    public PlayerController? player;
    public GhostPath? path;
    /// <summary>Metres over which the ghost fades out past the end of its run.</summary>
    public float fadeMetres = 6f;

    private readonly List<SpriteRenderer> pictures = new();
    private float startX;
    private float shownAlpha = -1f;

    /// <summary>Builds the ghost into the race scene; it decides before its first frame whether it swims.</summary>
    public static GhostSwimmer Build(Scene scene)
    {
        var obj = scene.CreateObject(ObjectName);
        var picture = obj.AddComponent<SpriteRenderer>();
        picture.Sprite = new Sprite(OutfitArt.DolphinSprite) { PixelsPerUnit = OutfitArt.PixelsPerUnit, Width = 256, Height = 160 };
        picture.SortingOrder = SortingOrder;
        picture.Color = Tint;
        return obj.AddComponent<GhostSwimmer>();
    }

    /// <summary>Whether the ghost is swimming this race.</summary>
    public bool Swims => path != null && SceneObject.ActiveSelf;

    protected override void OnStart()
    {
        player ??= FindFirst<PlayerController>();
        path ??= RecordsBook.Instance?.Ghost;
        if (player == null || path == null || !GhostSetting.IsOn(RequireWorld))
        {
            path = null;
            SceneObject.SetActive(false);
            return;
        }
        Dress();
        SceneObject.GetComponentsInChildren(pictures, includeInactive: true);
        startX = player.Transform.Position.X - player.distance;
        Follow();
    }

    /// <summary>The outfit of the ghost's run, each piece as translucent as the ghost.</summary>
    private void Dress()
    {
        var lookup = FindFirst<OutfitLookup>();
        if (lookup == null || path == null) return;
        foreach (var (id, slot) in new[] { (path.suit, "suit"), (path.eyes, "eyes"), (path.hat, "hat") })
        {
            var item = lookup.Worn(id, slot);
            if (item != null) OutfitArt.PutOn(RequireWorld, item, Transform, slot, SortingOrder);
        }
    }

    protected override void OnUpdate() => Follow();

    private void Follow()
    {
        if (path == null || player == null) return;
        if (!player.SceneObject.ActiveInHierarchy) { SetAlpha(0f); return; }
        float d = player.distance;
        float y = GhostSampler.HeightAt(path, d);
        float slope = GhostSampler.HeightAt(path, d + 0.5f) - GhostSampler.HeightAt(path, d - 0.5f);
        Transform.Position = new Vector3(startX + d, y, 0.5f);
        Transform.LocalEulerAngles = new Vector3(0f, 0f, MathF.Atan(slope) * 57.29578f);
        float past = d - path.distance;
        SetAlpha(past <= 0f ? 1f : MathF.Max(0f, 1f - past / fadeMetres));
    }

    private void SetAlpha(float share)
    {
        if (share == shownAlpha) return;
        shownAlpha = share;
        for (int i = 0; i < pictures.Count; i++)
            pictures[i].Color = new Color(Tint.R, Tint.G, Tint.B, Tint.A * share);
    }
}
