using Tidehop.Engine.Rendering;
using Tidehop.Engine.Objects;

namespace Tidehop.Engine.UI;

/// <summary>
/// Something the front end draws inside its object's <see cref="RectTransform"/>: an <see cref="Image"/> or a
/// <see cref="Label"/>. A graphic with <see cref="RaycastTarget"/> set catches the pointer and hides whatever
/// lies beneath it.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get => color; set { if (color != value) UiChanges.BumpLook(SceneObject); color = value; } }

    private Color color = Color.White;

    /// <summary>The tint a control puts on its target graphic for its state (normal, hovered, pressed, disabled).</summary>
    public Color Tint { get => tint; set { if (tint != value) UiChanges.BumpLook(SceneObject); tint = value; } }

    private Color tint = Color.White;

    private bool raycastTarget = true;

    public bool RaycastTarget { get => raycastTarget; set { if (raycastTarget != value) UiChanges.Bump(SceneObject); raycastTarget = value; } }

    /// <summary>The rectangle this graphic fills; added on demand if the object has none.</summary>
    public RectTransform RectTransform => SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The colour to draw: colour, times tint, with the alpha of the enclosing groups multiplied in.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color * Tint;
            return c.WithAlpha(c.A * UiGroup.EffectiveAlpha(SceneObject));
        }
    }
}
