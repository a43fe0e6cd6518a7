using Tidehop.Engine.Objects;
using Tidehop.Engine.Rendering;
using Tidehop.Game.Race;

namespace Tidehop.Game.Waters;

/// <summary>
/// The sea changes as the race goes on: the sunny reef, from <see cref="kelpFrom"/> metres a kelp forest at
/// sunset, from <see cref="nightFrom"/> the open sea at night with glowing jellies. When the dolphin's distance
/// enters the next waters, that waters' backdrop layers cross-fade in over <see cref="fadeSeconds"/> of game time
/// (a paused race holds the fade); the blocks and their items stay as they are. Layers not shown are inactive,
/// so outside a fade a frame costs two comparisons, and a fading frame sets a few colours: nothing is allocated.
/// </summary>
public sealed class ChangingWaters : Component
{
    public const int Reef = 0, Kelp = 1, Night = 2, Count = 3;

    public PlayerController? player;
    public float kelpFrom = 250f;
    public float nightFrom = 550f;
    public float fadeSeconds = 3f;

    public readonly List<WaterLayer> layers = new();

    /// <summary>The plain deep sand below the seabed picture, coloured as each waters' seabed ends.</summary>
    public ShapeRenderer? deepSand;
    public readonly Color[] deepSandColors = new Color[Count];

    /// <summary>The waters shown (or fading in), the waters fading out, and the fade's progress from 0 to 1.</summary>
    public int current;
    public int previous;
    public float progress = 1f;

    /// <summary>The waters at <paramref name="metres"/>.</summary>
    public int WaterAt(float metres) => metres >= nightFrom ? Night : metres >= kelpFrom ? Kelp : Reef;

    protected override void OnStart()
    {
        player ??= FindFirst<PlayerController>();
        // A race that starts further on starts in its waters, without a fade.
        current = previous = player != null ? WaterAt(player.distance) : Reef;
        progress = 1f;
        for (int i = 0; i < layers.Count; i++)
            for (int w = 0; w < Count; w++)
                Show(layers[i].byWater[w], w == current, 1f);
        if (deepSand != null) deepSand.FillColor = deepSandColors[current];
    }

    protected override void OnUpdate()
    {
        if (player == null) return;
        if (progress >= 1f)
        {
            int target = WaterAt(player.distance);
            if (target == current) return;
            previous = current;
            current = target;
            progress = 0f;
            for (int i = 0; i < layers.Count; i++) Show(layers[i].byWater[current], true, 0f);
        }
        progress = fadeSeconds > 0f ? MathF.Min(1f, progress + Clock.DeltaTime / fadeSeconds) : 1f;
        Blend(progress);
    }

    private void Blend(float t)
    {
        for (int i = 0; i < layers.Count; i++)
        {
            var layer = layers[i];
            var incoming = layer.byWater[current];
            var outgoing = layer.byWater[previous];
            if (incoming == outgoing) continue;
            Show(incoming, true, t);
            if (t >= 1f) Show(outgoing, false, 1f);
            else Show(outgoing, true, layer.opaque ? 1f : 1f - t);
        }
        if (deepSand != null) deepSand.FillColor = Lerp(deepSandColors[previous], deepSandColors[current], t);
    }

    private static void Show(SpriteRenderer? renderer, bool shown, float alpha)
    {
        if (renderer == null) return;
        var obj = renderer.SceneObject;
        if (obj.ActiveSelf != shown) obj.SetActive(shown);
        if (!shown) return;
        var c = renderer.Color;
        if (c.A != alpha) renderer.Color = new Color(c.R, c.G, c.B, alpha);
    }

    private static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
