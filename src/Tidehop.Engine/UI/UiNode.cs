using Tidehop.Engine.Objects;

namespace Tidehop.Engine.UI;

/// <summary>
/// Counts changes that can move a UI element or change which element catches the pointer: rectangles, anchors,
/// scales, parents, sibling order, activation, enabling and adding or removing components of objects in a UI
/// tree, canvas and layout settings. The UI system lays out again at the start of a frame only when the count
/// moved since its last pass. The count is the world's (<see cref="World.UiVersion"/>), so one world's changes
/// never cost another world a pass. An object still being built has no world: its changes are not counted, and
/// making a tree with UI components live counts once instead.
/// </summary>
internal static class UiChanges
{
    /// <summary>Counts a change of a UI setting or component of <paramref name="obj"/>.</summary>
    public static void Bump(SceneObject? obj)
    {
        var world = obj?.World;
        if (world != null) world.UiVersion++;
    }

    /// <summary>As <see cref="Bump"/>, but not inside a subtree the last pass left out (see <see cref="BumpIfUi"/>).</summary>
    public static void BumpUnlessHidden(SceneObject? obj)
    {
        var world = obj?.World;
        if (world != null && !InsideHidden(obj!)) world.UiVersion++;
    }

    /// <summary>
    /// Counts a change of <paramref name="obj"/> when a UI pass has seen it (world objects cost nothing). A change
    /// inside a subtree the last pass left out as unseen (see <see cref="UiNode.HiddenRoot"/>) is not counted: it
    /// cannot alter the pass, and whatever makes the subtree seen again is counted on its root or above.
    /// </summary>
    public static void BumpIfUi(SceneObject? obj)
    {
        if (obj != null && obj.UiNode != null && obj.World != null && !InsideHidden(obj)) obj.World.UiVersion++;
    }

    /// <summary>Counts a change of how <paramref name="obj"/> looks (a colour, a tint, a control's state) as <see cref="BumpIfUi"/> counts a move.</summary>
    public static void BumpLook(SceneObject? obj)
    {
        if (obj != null && obj.UiNode != null && obj.World != null && !InsideHidden(obj)) obj.World.UiLookVersion++;
    }

    private static bool InsideHidden(SceneObject obj)
    {
        for (var t = obj.Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject.UiNode is { HiddenRoot: true }) return true;
        return false;
    }
}

/// <summary>
/// The UI components of one scene object, kept between passes so a pass reads fields instead of testing every
/// component's type: its rectangle, canvas and mask, and its groups, graphics, controls, scroll views and layouts
/// in the order they were added. Rebuilt when the object's components change.
/// </summary>
internal sealed class UiNode
{
    [Flags]
    public enum Kind : byte { None = 0, Group = 1, Graphic = 2, Selectable = 4, Scroll = 8, Layout = 16 }

    private static readonly Component[] NoParts = Array.Empty<Component>();
    private static readonly Kind[] NoKinds = Array.Empty<Kind>();

    /// <summary>
    /// Set when the last pass that reached this object left its subtree out: fully transparent and catching no
    /// pointer, nothing in it is drawn or hit. Cleared when a pass goes through it again.
    /// </summary>
    public bool HiddenRoot;

    private int version = -1;

    /// <summary>The first rectangle, canvas and mask on the object (what <c>GetComponent</c> finds).</summary>
    public RectTransform? Rect;
    public Canvas? Canvas;
    public RectMask? Mask;
    public Graphic? FirstGraphic;

    /// <summary>Groups, graphics, controls, scroll views and layouts, in component order, with their kinds.</summary>
    public Component[] Parts = NoParts;
    public Kind[] Kinds = NoKinds;

    /// <summary>Every kind present among <see cref="Parts"/>.</summary>
    public Kind All;

    public static UiNode Of(SceneObject obj)
    {
        var node = obj.UiNode;
        if (node == null) obj.UiNode = node = new UiNode();
        if (node.version != obj.ComponentVersion) node.Rebuild(obj);
        return node;
    }

    private void Rebuild(SceneObject obj)
    {
        version = obj.ComponentVersion;
        Rect = null; Canvas = null; Mask = null; FirstGraphic = null;
        All = Kind.None;
        var comps = obj.Components;
        int n = 0;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case RectTransform r: Rect ??= r; break;
                case Canvas cv: Canvas ??= cv; break;
                case RectMask m: Mask ??= m; break;
                default: if (KindOf(c) != Kind.None) n++; break;
            }
        }
        if (Parts.Length != n) { Parts = n == 0 ? NoParts : new Component[n]; Kinds = n == 0 ? NoKinds : new Kind[n]; }
        int at = 0;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            var kind = KindOf(c);
            if (kind == Kind.None) continue;
            Parts[at] = c;
            Kinds[at++] = kind;
            All |= kind;
            if (kind == Kind.Graphic) FirstGraphic ??= (Graphic)c;
        }
    }

    private static Kind KindOf(Component c) => c switch
    {
        UiGroup => Kind.Group,
        Graphic => Kind.Graphic,
        Selectable => Kind.Selectable,
        ScrollRect => Kind.Scroll,
        LayoutGroup => Kind.Layout,
        _ => Kind.None,
    };
}
