/*
 * Runs a pooled text's life on one countdown, `timer`, which `ResetToDefault` starts and
 * `OnUpdate` lowers until the object is pooled. Set the colour after the reset, as
 * `FloatingTextManager.Create` does, because the reset copies whatever colour the mesh still has,
 * including a faded alpha.
 */
using System.Numerics;
using Tidehop.Engine.Physics3D;
using Tidehop.Engine.Rendering;
using Color = Tidehop.Engine.Rendering.Color;
using Tidehop.Game.Core;
namespace Tidehop.Game.Race;

/// <summary>
/// A short text in the world: pushed upwards with a random sideways part at every hand-out, opaque for a quarter
/// second, fading out over <see cref="showTime"/>, invisible for half a second more, then back in the pool.
/// </summary>
public sealed class FloatingText : PoolableObject
{
    private const float OpaqueSeconds = 0.25f;
    private const float HiddenSeconds = 0.5f;
    private const float UpwardPush = 250f;

    public float showTime;
    public TextMesh? textMesh;
    public Color color = Color.White;
    public float fadetime;
    public float timer;

    protected override void OnStart()
    {
        textMesh = SceneObject.GetComponentInChildren<TextMesh>();
        ResetToDefault();
    }

    public override void ResetToDefault()
    {
        textMesh = SceneObject.GetComponentInChildren<TextMesh>();
        fadetime = OpaqueSeconds;
        timer = showTime + OpaqueSeconds;
        if (textMesh != null) color = textMesh.Color;
        var body = SceneObject.GetComponent<Rigidbody>();
        if (body != null)
        {
            // Clears the speed left from the last use, which would otherwise add to the new push.
            body.Velocity = Vector3.Zero;
            var random = RequireWorld.Random;
            int r1 = random.Range(0, 100);
            int r2 = random.Range(0, 100);
            // The difference of two draws from 0 to 99 gives −99 to 99, with values near zero
            // likeliest.
            body.AddForce(new Vector3(r1 - r2, UpwardPush, 0f));
        }
    }

    protected override void OnUpdate()
    {
        timer -= Clock.DeltaTime;
        // With `showTime` 1, `timer` runs from 1.25 to −0.5: fading starts at 1, alpha is 0.5 at
        // 0.5.
        if (timer < showTime)
        {
            float alpha = showTime > 0f ? MathF.Max(timer / showTime, 0f) : 0f;
            color = new Color(color.R, color.G, color.B, alpha);
            if (textMesh != null) textMesh.Color = color;
        }
        if (timer < -HiddenSeconds) PoolMe();
    }

    public void SetValue(string text)
    {
        if (textMesh != null) textMesh.Text = text;
    }

    public void SetColor(Color value)
    {
        if (textMesh != null) textMesh.Color = value;
        // Kept because the fade rebuilds the mesh colour from this field, replacing only its
        // alpha.
        color = value;
    }

    public void SetTextAndColor(string text, Color value)
    {
        SetValue(text);
        SetColor(value);
    }
}
