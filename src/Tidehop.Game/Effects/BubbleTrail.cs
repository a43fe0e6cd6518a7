/*
 * Cycles a fixed ring of sprites through parallel arrays, where one index ties a sprite to its age
 * and world position. OnCreated gathers the sprites, OnEnabled retires them, and OnLateUpdate
 * releases at most one per frame, then moves those still alive. An age at or above lifetime marks
 * a slot as idle and hidden.
 */
using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Rendering;
using Color = Tidehop.Engine.Rendering.Color;

namespace Tidehop.Game.Effects;

/// <summary>
/// Bubbles that stream from the dolphin under water: a fixed set of bubble sprites (the object's children) let
/// go one after another at the emitter, each rising, wobbling and fading in world space before it is reused.
/// Switching the object off hides them all.
/// </summary>
public sealed class BubbleTrail : Component
{
    public float interval = 0.09f;
    public float lifetime = 1.1f;
    public float riseSpeed = 1.4f;
    public float surfaceY = 0.3f;

    private SpriteRenderer[] bubbles = Array.Empty<SpriteRenderer>();
    private float[] ages = Array.Empty<float>();
    private Vector3[] positions = Array.Empty<Vector3>();
    private float sinceLast;
    private int next;

    protected override void OnCreated()
    {
        var list = new List<SpriteRenderer>();
        SceneObject.GetComponentsInChildren(list, includeInactive: true);
        bubbles = list.ToArray();
        ages = new float[bubbles.Length];
        positions = new Vector3[bubbles.Length];
        for (int i = 0; i < bubbles.Length; i++) { ages[i] = lifetime; bubbles[i].Visible = false; }
    }

    protected override void OnEnabled()
    {
        for (int i = 0; i < ages.Length; i++) { ages[i] = lifetime; bubbles[i].Visible = false; }
    }

    protected override void OnLateUpdate()
    {
        if (bubbles.Length == 0) return;
        float dt = Clock.DeltaTime;
        sinceLast += dt;
        if (sinceLast >= interval)
        {
            // Drops any excess time, so a long frame still releases just one bubble.
            sinceLast = 0f;
            var random = RequireWorld.Random;
            ages[next] = 0f;
            positions[next] = Transform.Position + new Vector3(random.Range(-0.12f, 0.12f), random.Range(-0.1f, 0.1f), 0f);
            bubbles[next].Transform.LocalScale = Vector3.One * random.Range(0.5f, 1f);
            // Wraps to the oldest slot; at 0.09 s apart and 1.1 s of life, fewer than about 13
            // sprites would restart bubbles still in view.
            next = (next + 1) % bubbles.Length;
        }
        for (int i = 0; i < bubbles.Length; i++)
        {
            ages[i] += dt;
            var b = bubbles[i];
            if (ages[i] >= lifetime) { b.Visible = false; continue; }
            var p = positions[i];
            p.Y += riseSpeed * dt;
            positions[i] = p;
            if (p.Y > surfaceY) { ages[i] = lifetime; b.Visible = false; continue; }
            float share = ages[i] / lifetime;
            b.Visible = true;
            b.Color = new Color(1f, 1f, 1f, 0.85f * (1f - share));
            // The sway is added to the drawn position only, so it does not build up in positions;
            // i shifts the phase between bubbles.
            b.Transform.Position = p + new Vector3(MathF.Sin(ages[i] * 9f + i) * 0.06f, 0f, 0f);
        }
    }
}
