using System.Numerics;
using Tidehop.Engine.Rendering;
using Color = Tidehop.Engine.Rendering.Color;
using Tidehop.Game.Core;
namespace Tidehop.Game.Effects;

/// <summary>
/// A small burst of sprite particles (sparkles at a pickup, drops at a hit). The particles are the object's own
/// children, made once with the template; every hand-out from the pool replays the burst from the object's
/// position, so a burst never creates anything.
/// </summary>
public sealed class ParticleBurst : PoolableObject
{
    public float lifetime = 0.8f;
    public float minSpeed = 2f;
    public float maxSpeed = 5f;
    /// <summary>Direction of the spread in degrees (0 = right, 90 = up) and its half-width.</summary>
    public float spreadCentre = 90f;
    public float spreadHalfAngle = 180f;
    public float gravity = -6f;
    public float startScale = 1f;
    public float endScale = 0.3f;
    public float spin = 180f;

    private SpriteRenderer[] particles = Array.Empty<SpriteRenderer>();
    private Vector2[] velocities = Array.Empty<Vector2>();
    private float age;

    protected override void OnCreated()
    {
        var list = new List<SpriteRenderer>();
        SceneObject.GetComponentsInChildren(list, includeInactive: true);
        particles = list.ToArray();
        velocities = new Vector2[particles.Length];
        Play();
    }

    public override void ResetToDefault() => Play();

    /// <summary>Starts the burst again from the object's position.</summary>
    public void Play()
    {
        age = 0f;
        var random = RequireWorld.Random;
        for (int i = 0; i < particles.Length; i++)
        {
            float angle = (spreadCentre + random.Range(-spreadHalfAngle, spreadHalfAngle)) * MathF.PI / 180f;
            float speed = random.Range(minSpeed, maxSpeed);
            velocities[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
            var t = particles[i].Transform;
            t.LocalPosition = Vector3.Zero;
            t.LocalScale = Vector3.One * startScale;
            particles[i].Color = Color.White;
            particles[i].Visible = true;
        }
    }

    protected override void OnUpdate()
    {
        float dt = Clock.DeltaTime;
        if (age > lifetime) return;
        age += dt;
        float share = Math.Clamp(age / lifetime, 0f, 1f);
        float scale = startScale + (endScale - startScale) * share;
        var fade = new Color(1f, 1f, 1f, 1f - share * share);
        for (int i = 0; i < particles.Length; i++)
        {
            var v = velocities[i];
            v.Y += gravity * dt;
            velocities[i] = v;
            var t = particles[i].Transform;
            t.LocalPosition += new Vector3(v.X * dt, v.Y * dt, 0f);
            t.LocalScale = new Vector3(scale, scale, 1f);
            t.LocalEulerAngles = new Vector3(0f, 0f, age * spin * (i % 2 == 0 ? 1f : -1f));
            particles[i].Color = fade;
            if (share >= 1f) particles[i].Visible = false;
        }
    }
}
