using System.Numerics;

namespace Tidehop.Engine.Navigation;

/// <summary>
/// A walkable area in the world's XY plane made of convex polygons (corners counter-clockwise, y up) that meet
/// along shared edges. Paths are searched over the polygons' adjacency (A*) and pulled tight through the shared
/// edges (string pulling). Build one from an outline with holes through <see cref="NavMeshBuilder"/>, or from
/// convex polygons directly.
/// </summary>
/// <remarks>
/// Queries reuse scratch buffers of the mesh, so they allocate nothing (a path list with room for its corners
/// aside); for the same reason a mesh is for one thread, the game's main thread.
/// </remarks>
public sealed partial class NavMesh
{
    /// <summary>How far outside a polygon (world units) a point still counts as on it.</summary>
    public const float Tolerance = 1e-4f;

    private readonly Vector2[] vertices;
    private readonly int[] polyStart;      // polygon p's corners are polyVerts[polyStart[p] .. polyStart[p + 1])
    private readonly int[] polyVerts;
    private readonly int[] edgeNeighbour;  // per corner i: the polygon across the edge from corner i to the next, or -1
    private readonly Vector2[] edgeMid;
    private readonly int[] region;          // connected part of the mesh each polygon belongs to
    private readonly Vector2[] boundsMin, boundsMax;
    private readonly int[] touchStart, touching;  // polygons sharing at least one corner with polygon p: touching[touchStart[p] .. touchStart[p + 1])

    // Search scratch, stamped so nothing needs clearing between queries.
    private readonly float[] cost;
    private readonly float[] heapKey;   // the open list is a binary min-heap of polygons keyed by cost + estimate
    private readonly int[] parent, parentEdge, visitStamp, closedStamp, heapIndex, heap, ringStamp, ring;
    private readonly Vector2[] entry;
    private readonly Vector2[] portalLeft, portalRight;
    private readonly int[] chain;
    private int stamp;
    private int heapCount;

    /// <summary>
    /// A mesh from <paramref name="vertices"/> and convex polygons given as lists of vertex indices, counter-clockwise.
    /// Polygons that share an edge (the same two vertex indices) are neighbours.
    /// </summary>
    public NavMesh(IReadOnlyList<Vector2> vertices, IReadOnlyList<IReadOnlyList<int>> polygons)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(polygons);
        if (polygons.Count == 0) throw new ArgumentException("A navigation mesh needs at least one polygon.", nameof(polygons));
        this.vertices = new Vector2[vertices.Count];
        for (int i = 0; i < vertices.Count; i++) this.vertices[i] = vertices[i];

        int polyCount = polygons.Count, corners = 0;
        foreach (var p in polygons)
        {
            if (p.Count < 3) throw new ArgumentException("Every polygon needs at least three corners.", nameof(polygons));
            corners += p.Count;
        }
        polyStart = new int[polyCount + 1];
        polyVerts = new int[corners];
        edgeNeighbour = new int[corners];
        edgeMid = new Vector2[corners];
        boundsMin = new Vector2[polyCount];
        boundsMax = new Vector2[polyCount];
        var edges = new Dictionary<(int, int), int>();
        for (int p = 0, k = 0; p < polyCount; p++)
        {
            polyStart[p] = k;
            var poly = polygons[p];
            var lo = new Vector2(float.MaxValue);
            var hi = new Vector2(float.MinValue);
            for (int i = 0; i < poly.Count; i++, k++)
            {
                int v = poly[i];
                if ((uint)v >= (uint)this.vertices.Length) throw new ArgumentException($"Polygon {p} names vertex {v}, which does not exist.", nameof(polygons));
                polyVerts[k] = v;
                lo = Vector2.Min(lo, this.vertices[v]);
                hi = Vector2.Max(hi, this.vertices[v]);
                if (!edges.TryAdd((v, poly[(i + 1) % poly.Count]), k))
                    throw new ArgumentException($"The edge {v}-{poly[(i + 1) % poly.Count]} is used twice in the same direction; polygons must be counter-clockwise and not overlap.", nameof(polygons));
            }
            boundsMin[p] = lo;
            boundsMax[p] = hi;
        }
        polyStart[polyCount] = corners;
        for (int p = 0; p < polyCount; p++)
            if (SignedArea(p) <= 0f) throw new ArgumentException($"Polygon {p} is not counter-clockwise.", nameof(polygons));
        for (int p = 0; p < polyCount; p++)
        {
            int s = polyStart[p], n = polyStart[p + 1] - s;
            for (int i = 0; i < n; i++)
            {
                int a = polyVerts[s + i], b = polyVerts[s + (i + 1) % n];
                edgeNeighbour[s + i] = edges.TryGetValue((b, a), out int other) ? PolygonOfCorner(other) : -1;
                edgeMid[s + i] = (this.vertices[a] + this.vertices[b]) * 0.5f;
            }
        }

        region = new int[polyCount];
        FloodRegions();

        var byVertex = new List<int>[this.vertices.Length];
        for (int p = 0; p < polyCount; p++)
            for (int k = polyStart[p]; k < polyStart[p + 1]; k++) (byVertex[polyVerts[k]] ??= new List<int>()).Add(p);
        var touchList = new List<int>();
        var seen = new HashSet<int>();
        touchStart = new int[polyCount + 1];
        for (int p = 0; p < polyCount; p++)
        {
            touchStart[p] = touchList.Count;
            seen.Clear();
            seen.Add(p);
            for (int k = polyStart[p]; k < polyStart[p + 1]; k++)
                foreach (int q in byVertex[polyVerts[k]])
                    if (seen.Add(q)) touchList.Add(q);
        }
        touchStart[polyCount] = touchList.Count;
        touching = touchList.ToArray();

        cost = new float[polyCount];
        heapKey = new float[polyCount];
        parent = new int[polyCount];
        parentEdge = new int[polyCount];
        visitStamp = new int[polyCount];
        closedStamp = new int[polyCount];
        heapIndex = new int[polyCount];
        heap = new int[polyCount];
        ringStamp = new int[polyCount];
        ring = new int[polyCount];
        entry = new Vector2[polyCount];
        portalLeft = new Vector2[polyCount + 1];
        portalRight = new Vector2[polyCount + 1];
        chain = new int[polyCount];
    }

    public int PolygonCount => polyStart.Length - 1;

    public int VertexCount => vertices.Length;

    public Vector2 GetVertex(int index) => vertices[index];

    /// <summary>The vertex indices of polygon <paramref name="polygon"/>, counter-clockwise.</summary>
    public ReadOnlySpan<int> GetPolygon(int polygon) => polyVerts.AsSpan(polyStart[polygon], polyStart[polygon + 1] - polyStart[polygon]);

    /// <summary>The polygon across edge <paramref name="edge"/> (from corner edge to the next) of <paramref name="polygon"/>, or -1 at a wall.</summary>
    public int GetNeighbour(int polygon, int edge) => edgeNeighbour[polyStart[polygon] + edge];

    /// <summary>Polygons in the same region are connected by a chain of shared edges.</summary>
    public int GetRegion(int polygon) => region[polygon];

    /// <summary>The polygon that holds <paramref name="point"/>, or -1 when it lies off the mesh.</summary>
    public int FindPolygon(Vector2 point)
    {
        for (int p = 0; p < PolygonCount; p++)
            if (Inside(p, point)) return p;
        return -1;
    }

    /// <summary>True when <paramref name="point"/> lies on the walkable area (within <see cref="Tolerance"/>).</summary>
    public bool Contains(Vector2 point) => FindPolygon(point) >= 0;

    /// <summary>The point of the mesh nearest to <paramref name="point"/>, and the polygon it lies on.</summary>
    public Vector2 ClosestPoint(Vector2 point, out int polygon)
    {
        polygon = -1;
        var best = point;
        float bestDistance = float.MaxValue;
        for (int p = 0; p < PolygonCount; p++)
        {
            var c = ClosestOnPolygon(p, point);
            float d = Vector2.DistanceSquared(c, point);
            if (d < bestDistance) { bestDistance = d; best = c; polygon = p; }
            if (d == 0f) break;
        }
        return best;
    }

    /// <summary>
    /// Where a walker on polygon <paramref name="polygon"/> ends up when it tries to step to <paramref name="to"/>:
    /// the point itself when it is on that polygon or one near it, else the nearest point of those polygons, so
    /// a step never leaves the walkable area and slides along walls. <paramref name="polygon"/> is updated; with
    /// -1 (not known) the whole mesh is searched.
    /// </summary>
    public Vector2 Constrain(Vector2 to, ref int polygon)
    {
        if ((uint)polygon >= (uint)PolygonCount)
        {
            int found = FindPolygon(to);
            if (found >= 0) { polygon = found; return to; }
            return ClosestPoint(to, out polygon);
        }
        if (Inside(polygon, to)) return to;
        int count = CollectRing(polygon, 2);
        for (int i = 0; i < count; i++)
            if (Inside(ring[i], to)) { polygon = ring[i]; return to; }
        var best = to;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < count; i++)
        {
            var c = ClosestOnPolygon(ring[i], to);
            float d = Vector2.DistanceSquared(c, to);
            if (d < bestDistance) { bestDistance = d; best = c; polygon = ring[i]; }
        }
        return best;
    }

    /// <summary>
    /// Searches a path from <paramref name="start"/> to <paramref name="end"/> and writes its corners, both ends
    /// included, into <paramref name="corners"/> (cleared first). A start off the mesh begins at the nearest point
    /// of the mesh. An end off the mesh, or in a part the start is not connected to, is
    /// <see cref="NavPathStatus.Unreachable"/> and leaves the list empty.
    /// </summary>
    public NavPathStatus FindPath(Vector2 start, Vector2 end, List<Vector2> corners)
    {
        int startPoly = FindPolygon(start);
        return FindPath(ref start, startPoly, end, corners);
    }

    /// <summary>As <see cref="FindPath(Vector2, Vector2, List{Vector2})"/>, with the start polygon already known (-1: search it).</summary>
    public NavPathStatus FindPath(ref Vector2 start, int startPolygon, Vector2 end, List<Vector2> corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        if ((uint)startPolygon >= (uint)PolygonCount || !Inside(startPolygon, start))
        {
            startPolygon = FindPolygon(start);
            if (startPolygon < 0) start = ClosestPoint(start, out startPolygon);
        }
        int endPolygon = FindPolygon(end);
        if (endPolygon < 0 || region[endPolygon] != region[startPolygon]) return NavPathStatus.Unreachable;
        if (startPolygon == endPolygon)
        {
            corners.Add(start);
            corners.Add(end);
            return NavPathStatus.Complete;
        }
        int length = SearchChain(start, startPolygon, end, endPolygon);
        if (length == 0) return NavPathStatus.Unreachable;
        PullString(start, end, length, corners);
        return NavPathStatus.Complete;
    }

    // ---- geometry ---------------------------------------------------------------------------------------------

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private int PolygonOfCorner(int corner)
    {
        int lo = 0, hi = PolygonCount - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (polyStart[mid] <= corner) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    private float SignedArea(int polygon)
    {
        int s = polyStart[polygon], n = polyStart[polygon + 1] - s;
        float area = 0f;
        for (int i = 0; i < n; i++) area += Cross(vertices[polyVerts[s + i]], vertices[polyVerts[s + (i + 1) % n]]);
        return area * 0.5f;
    }

    private bool Inside(int polygon, Vector2 point)
    {
        var lo = boundsMin[polygon];
        var hi = boundsMax[polygon];
        if (point.X < lo.X - Tolerance || point.Y < lo.Y - Tolerance || point.X > hi.X + Tolerance || point.Y > hi.Y + Tolerance) return false;
        int s = polyStart[polygon], n = polyStart[polygon + 1] - s;
        for (int i = 0; i < n; i++)
        {
            var a = vertices[polyVerts[s + i]];
            var b = vertices[polyVerts[s + (i + 1) % n]];
            var edge = b - a;
            float length = edge.Length();
            if (length <= 0f) continue;
            if (Cross(edge, point - a) < -Tolerance * length) return false;
        }
        return true;
    }

    private Vector2 ClosestOnPolygon(int polygon, Vector2 point)
    {
        if (Inside(polygon, point)) return point;
        int s = polyStart[polygon], n = polyStart[polygon + 1] - s;
        var best = point;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            var a = vertices[polyVerts[s + i]];
            var b = vertices[polyVerts[s + (i + 1) % n]];
            var ab = b - a;
            float lengthSquared = ab.LengthSquared();
            float t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(point - a, ab) / lengthSquared, 0f, 1f) : 0f;
            var c = a + ab * t;
            float d = Vector2.DistanceSquared(c, point);
            if (d < bestDistance) { bestDistance = d; best = c; }
        }
        return best;
    }

    /// <summary>Collects the polygon and those within <paramref name="depth"/> shared corners of it into <see cref="ring"/>.</summary>
    private int CollectRing(int polygon, int depth)
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(visitStamp);
            Array.Clear(closedStamp);
            Array.Clear(ringStamp);
            stamp = 1;
        }
        int count = 0, begin = 0;
        ring[count++] = polygon;
        ringStamp[polygon] = stamp;
        for (int d = 0; d < depth; d++)
        {
            int end = count;
            for (int k = begin; k < end; k++)
            {
                int p = ring[k];
                for (int i = touchStart[p]; i < touchStart[p + 1]; i++)
                {
                    int next = touching[i];
                    if (ringStamp[next] == stamp) continue;
                    ringStamp[next] = stamp;
                    ring[count++] = next;
                }
            }
            begin = end;
        }
        return count;
    }

    private void FloodRegions()
    {
        Array.Fill(region, -1);
        var stack = new Stack<int>();
        int next = 0;
        for (int p = 0; p < PolygonCount; p++)
        {
            if (region[p] >= 0) continue;
            region[p] = next;
            stack.Push(p);
            while (stack.Count > 0)
            {
                int q = stack.Pop(), s = polyStart[q], n = polyStart[q + 1] - s;
                for (int i = 0; i < n; i++)
                {
                    int o = edgeNeighbour[s + i];
                    if (o >= 0 && region[o] < 0) { region[o] = next; stack.Push(o); }
                }
            }
            next++;
        }
    }
}
