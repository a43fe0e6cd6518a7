using System.Numerics;
using Tidehop.Engine.Input;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Physics2D;
namespace Tidehop.Game.Race;

/// <summary>
/// Makes a mouse drag as strong as the keys. The dolphin's drag vector counts window pixels one for one, so a drag
/// across most of a window pushed far weaker than a held Up key and never leapt. While the mouse button is held,
/// this adds what the drag lacks: a drag of <see cref="fullDragPixels"/> (measured in a 720-pixel-high window and
/// scaled with the window's height) pushes as hard as a held key, a shorter one in proportion, a longer one no
/// harder. The drag vector itself, touches and the keys stay as they are.
/// </summary>
public sealed class DragLeapAssist : Component
{
    /// <summary>The window height the drag lengths are measured in.</summary>
    public const float ReferenceHeight = 720f;

    /// <summary>The drag, in pixels of a 720-pixel-high window, that pushes as hard as a held key.</summary>
    public float fullDragPixels = 300f;

    public PlayerController? player;

    private Rigidbody2D? body;
    private InputState? input;

    protected override void OnStart()
    {
        player ??= SceneObject.GetComponent<PlayerController>();
        body = SceneObject.GetComponent<Rigidbody2D>();
        input = World?.GetService<InputState>();
    }

    /// <summary>The extra upward force for this step: what the drag should push minus what the drag vector already does.</summary>
    public float ExtraForce()
    {
        if (player == null || input == null || player.lives < 1) return 0f;
        if (input.TouchCount > 0 || !input.GetMouseButton(0) || fullDragPixels <= 0f) return 0f;
        float height = input.ScreenHeight > 0 ? input.ScreenHeight : ReferenceHeight;
        float drag = player.touch3D.Y * ReferenceHeight / height;
        float keyForce = PlayerController.AxisDragFactor * player.inputTouchScale;
        float wanted = Math.Clamp(drag / fullDragPixels, -1f, 1f) * keyForce;
        float own = player.touch3D.Y * player.inputTouchScale;
        return MathF.Abs(wanted) > MathF.Abs(own) ? wanted - own : 0f;
    }

    protected override void OnFixedUpdate()
    {
        if (body == null) return;
        float extra = ExtraForce();
        if (extra != 0f) body.AddForce(new Vector2(0f, extra));
    }
}
