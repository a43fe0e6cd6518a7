using System.Numerics;
using Tidehop.Engine.Objects;

namespace Tidehop.Engine.Rendering;

/// <summary>
/// Gathers, once per frame and camera, the renderers the front end must draw, in draw order. Reuses its lists,
/// so a frame allocates nothing once they have grown. The renderers of active objects in hierarchy order are kept
/// between frames and searched again only when the world's search order changed (a renderer added or removed, an
/// object activated, deactivated, destroyed or moved in the hierarchy, a scene loaded or unloaded); each frame
/// then only culls and orders them. A renderer's culling result is kept too, and used again while the camera's
/// culling matrix, the renderer's local bounds and its transform's world placement are what they were; for a
/// renderer that counts its bounds' changes (a sprite), while that count and the reported texture sizes hold, so
/// its bounds are not worked out again.
/// </summary>
public sealed class RenderCollector
{
    private readonly World world;
    private readonly List<Renderer> candidates = new();
    private long candidatesVersion = -1;
    // A sort through an IComparer allocates a delegate on every call; a stored Comparison does not.
    private static readonly Comparison<Renderer> drawOrder = Order;
    // Each camera's last culling matrix and the number of that view. Views are numbered across all collectors (a
    // renderer keeps the number of the view its culling result is for), from 1; 0 keeps nothing.
    private readonly List<(Camera Camera, Matrix4x4 Culling, int View)> views = new();
    private static int lastView;

    /// <summary>False culls every renderer afresh each frame (for tests holding kept results to fresh ones).</summary>
    internal bool KeepCulling { get; set; } = true;

    public RenderCollector(World world) => this.world = world;

    /// <summary>Enabled cameras on active objects, lowest <see cref="Camera.Depth"/> first (ties in scene order).</summary>
    public void CollectCameras(List<Camera> cameras)
    {
        cameras.Clear();
        world.FindAll(cameras);
        for (int i = cameras.Count - 1; i >= 0; i--)
            if (!cameras[i].Enabled) cameras.RemoveAt(i);
        // Insertion sort keeps scene order among equal depths; there are only a few cameras.
        for (int i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            int j = i - 1;
            while (j >= 0 && cameras[j].Depth > c.Depth) { cameras[j + 1] = cameras[j]; j--; }
            cameras[j + 1] = c;
        }
    }

    /// <summary>
    /// Fills <paramref name="output"/> with the renderers <paramref name="camera"/> draws, in draw order: sorting
    /// layer, sorting order, farther from the camera first, then hierarchy order. Raises the camera's
    /// <see cref="Camera.PreCull"/> first and culls against its <see cref="Camera.CullingMatrix"/>.
    /// </summary>
    public void Collect(Camera camera, List<Renderer> output) => Collect(camera, output, null);

    /// <summary>
    /// <see cref="Collect(Camera, List{Renderer})"/>, calling <paramref name="added"/> with each renderer and its
    /// place in <paramref name="output"/> as it is added (while its objects are at hand, so a front end can work out
    /// what it draws in the same pass). Returns false when the renderers were then sorted, and the places given no
    /// longer hold.
    /// </summary>
    public bool Collect(Camera camera, List<Renderer> output, Action<Renderer, int>? added)
    {
        output.Clear();
        camera.RaisePreCull();
        if (candidatesVersion != world.SearchVersion)
        {
            candidates.Clear();
            world.FindAll(candidates);
            candidatesVersion = world.SearchVersion;
        }
        var culling = camera.CullingMatrix;
        int view = KeepCulling ? ViewOf(camera, culling) : 0;
        int sizes = world.GetService<TextureSizes>()?.Version ?? 0;
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        int mask = camera.CullingMask;
        // Often in draw order already (one layer, one depth): each renderer is checked against the one before as it
        // is added, while its fields are at hand, and the list is sorted only when one is out of order.
        Renderer? previous = null;
        bool ordered = true;
        for (int i = 0; i < candidates.Count; i++)
        {
            var r = candidates[i];
            // Visible and Running (kept equal to IsActiveAndEnabled) are the renderer's own fields, and a mask of
            // every layer needs no look at the object: most renderers are then drawn without reading their object.
            if (!r.Visible || !r.Running) continue;
            if (mask != -1 && (mask & (1 << r.SceneObject.Layer)) == 0) continue;
            var t = r.Transform;
            if (!InView(r, t, culling, view, sizes)) continue;
            r.CollectIndex = i;
            r.CollectDepth = Vector3.Dot(t.Position - eye, forward);
            if (ordered && previous != null && Order(previous, r) > 0) ordered = false;
            added?.Invoke(r, output.Count);
            output.Add(r);
            previous = r;
        }
        if (!ordered) output.Sort(drawOrder);
        return ordered;
    }

    /// <summary>The number of <paramref name="camera"/>'s view: the last one while its culling matrix holds, else a new one.</summary>
    private int ViewOf(Camera camera, in Matrix4x4 culling)
    {
        for (int i = 0; i < views.Count; i++)
        {
            if (!ReferenceEquals(views[i].Camera, camera)) continue;
            if (views[i].Culling == culling) return views[i].View;
            int renewed = Interlocked.Increment(ref lastView);
            views[i] = (camera, culling, renewed);
            return renewed;
        }
        // Cameras come and go with scenes; a few are ever drawn at once.
        if (views.Count >= 8) views.Clear();
        int view = Interlocked.Increment(ref lastView);
        views.Add((camera, culling, view));
        return view;
    }

    private static bool InView(Renderer r, Transform t, in Matrix4x4 culling, int view, int sizes)
    {
        // Nothing that decides the result changed: the bounds are not even asked for.
        if (r.BoundsStamped && r.CullView == view && view != 0 && t.PlacementUnchangedSince(r.CullPlacement) &&
            r.CullBoundsStamp == r.BoundsStamp && r.CullSizesVersion == sizes)
            return r.CullVisible;
        if (!r.TryGetBounds(out var min, out var max, out var worldSpace)) return true;
        if (worldSpace) return InClip(min, max, culling);
        if (view == 0) return InClip(min, max, t.WorldMatrix * culling);
        if (r.CullView == view && t.PlacementUnchangedSince(r.CullPlacement) && min == r.CullMin && max == r.CullMax)
        {
            r.CullBoundsStamp = r.BoundsStamp;
            r.CullSizesVersion = sizes;
            return r.CullVisible;
        }
        bool visible = InClip(min, max, t.WorldMatrix * culling);
        r.CullView = view;
        r.CullPlacement = t.PlacementVersion;
        r.CullMin = min;
        r.CullMax = max;
        r.CullVisible = visible;
        r.CullBoundsStamp = r.BoundsStamp;
        r.CullSizesVersion = sizes;
        return visible;
    }

    /// <summary>False when the box from <paramref name="min"/> to <paramref name="max"/> lies outside the clip volume through <paramref name="m"/>.</summary>
    private static bool InClip(Vector3 min, Vector3 max, in Matrix4x4 m)
    {
        // Outside when all eight corners lie beyond the same clip plane. Flat bounds (sprites, shapes) have four.
        int outside = 0x3F;
        int corners = min.Z == max.Z ? 4 : 8;
        for (int corner = 0; corner < corners; corner++)
        {
            var p = new Vector3((corner & 1) != 0 ? max.X : min.X, (corner & 2) != 0 ? max.Y : min.Y, (corner & 4) != 0 ? max.Z : min.Z);
            var c = Vector4.Transform(new Vector4(p, 1f), m);
            int flags = 0;
            if (c.X < -c.W) flags |= 1;
            if (c.X > c.W) flags |= 2;
            if (c.Y < -c.W) flags |= 4;
            if (c.Y > c.W) flags |= 8;
            if (c.Z < 0f) flags |= 16;
            if (c.Z > c.W) flags |= 32;
            outside &= flags;
            if (outside == 0) return true;
        }
        return false;
    }

    private static int Order(Renderer? a, Renderer? b)
    {
        if (ReferenceEquals(a, b)) return 0;
        if (a == null) return -1;
        if (b == null) return 1;
        int c = a.SortingLayer.CompareTo(b.SortingLayer);
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        c = b.CollectDepth.CompareTo(a.CollectDepth);
        if (c != 0) return c;
        return a.CollectIndex.CompareTo(b.CollectIndex);
    }
}
