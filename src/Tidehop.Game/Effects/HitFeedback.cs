using Tidehop.Engine.Objects;
using Tidehop.Engine.Rendering;
using Tidehop.Game.Access;
using Tidehop.Game.Audio;
using Tidehop.Game.Cameras;
namespace Tidehop.Game.Effects;

/// <summary>
/// What the player sees and hears when the dolphin is hit: the dolphin's picture blinks red for a moment, the
/// race camera gives a short shake and a hurt cry plays. It listens to the same named message "OnImpact" that
/// costs the life, and changes nothing of the race's numbers. With the player's reduced motion on nothing
/// blinks or shakes: a steady ring (<see cref="hitMark"/>) stands round the dolphin for the same time instead.
/// </summary>
public sealed class HitFeedback : Component
{
    public SpriteRenderer? picture;
    public RaceFollowCamera? followCamera;
    public float flashSeconds = 0.75f;
    /// <summary>Length of one red-and-clear blink.</summary>
    public float blinkSeconds = 0.15f;
    public Color flashColor = new(1f, 0.35f, 0.3f, 1f);
    public float shakeStrength = 0.3f;
    public float shakeSeconds = 0.35f;
    public string soundName = "hurt";
    /// <summary>The ring shown round the dolphin after a hit while reduced motion is on; kept hidden otherwise.</summary>
    public SceneObject? hitMark;
    public PlayerOptions? options;

    private float flashLeft;
    private GameSoundManager? sound;

    /// <summary>True while the blink runs.</summary>
    public bool IsFlashing => flashLeft > 0f;

    protected override void OnStart()
    {
        picture ??= SceneObject.GetComponent<SpriteRenderer>();
        followCamera ??= FindFirst<RaceFollowCamera>();
        if (options == null && World != null) options = PlayerOptions.Of(World);
    }

    private bool Calm => options != null && options.ReducedMotion;

    /// <summary>Received as the named message "OnImpact" together with the dolphin's controller.</summary>
    public void OnImpact()
    {
        flashLeft = flashSeconds;
        if (!Calm) followCamera?.Shake(shakeStrength, shakeSeconds);
        sound ??= FindFirst<GameSoundManager>();
        sound?.Play(soundName, 1f);
        Paint();
    }

    protected override void OnUpdate()
    {
        if (flashLeft <= 0f) return;
        flashLeft = MathF.Max(0f, flashLeft - Clock.DeltaTime);
        Paint();
    }

    private void Paint()
    {
        if (Calm)
        {
            if (picture != null && picture.Color != Color.White) picture.Color = Color.White;
            SetMark(flashLeft > 0f);
            return;
        }
        SetMark(false);
        if (picture == null) return;
        if (flashLeft <= 0f)
        {
            picture.Color = Color.White;
            return;
        }
        // Red in the first half of each blink, a see-through white in the second.
        float elapsed = flashSeconds - flashLeft;
        bool red = blinkSeconds <= 0f || elapsed % blinkSeconds < blinkSeconds * 0.5f;
        picture.Color = red ? flashColor : new Color(1f, 1f, 1f, 0.5f);
    }

    private void SetMark(bool shown)
    {
        if (hitMark != null && hitMark.ActiveSelf != shown) hitMark.SetActive(shown);
    }
}
