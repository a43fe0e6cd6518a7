using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;
using Tidehop.Game.Access;
using Tidehop.Game.Effects;
namespace Tidehop.Game.Widgets;

/// <summary>
/// Floats a UI rectangle (in canvas units; see SpriteBob for scene pictures) gently up and down around where the
/// scene put it (unscaled time). With the player's reduced motion on it rests at its place.
/// </summary>
public sealed class UiBob : Component
{
    public float amplitude = 10f;
    public float seconds = 2.5f;
    public float phase;
    public PlayerOptions? options;

    private RectTransform? rect;
    private Vector2 home;
    private float time;

    private bool homeSet;

    /// <summary>The place it floats around; a layout that moves the element sets this instead of the position.</summary>
    public Vector2 Home
    {
        get => home;
        set { home = value; homeSet = true; }
    }

    protected override void OnStart()
    {
        rect = SceneObject.GetComponent<RectTransform>();
        if (rect != null && !homeSet) home = rect.AnchoredPosition;
        if (options == null && World != null) options = PlayerOptions.Of(World);
    }

    protected override void OnUpdate()
    {
        if (rect == null || seconds <= 0f) return;
        time += Clock.UnscaledDeltaTime;
        if (options != null && options.ReducedMotion)
        {
            if (rect.AnchoredPosition != home) rect.AnchoredPosition = home;
            return;
        }
        rect.AnchoredPosition = home + new Vector2(0f, amplitude * MathF.Sin(time * MathF.Tau / seconds + phase));
    }
}
