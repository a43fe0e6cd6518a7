/*
 * Turns an outline and its holes into the convex polygons of a NavMesh. Build copies the loops,
 * sets their winding, splices each hole into the boundary with Bridge, cuts the single resulting
 * ring with Triangulate, welds repeated corners into shared vertices and lets MergeConvex join
 * neighbours. The winding must be settled first, because the wedge, ear and convexity tests all
 * take the interior to lie left of each edge. Welding must come before merging, which finds
 * neighbours by vertex index. Nothing is kept between calls, and bad input ends in an
 * ArgumentException.
 */
using System.Numerics;

namespace Tidehop.Engine.Navigation;

/// <summary>
/// Builds a <see cref="NavMesh"/> from the outline of a walkable area and the holes in it (islands, rocks): the
/// holes are joined to the outline by bridge edges, the resulting polygon is cut into triangles (ear clipping),
/// and neighbouring triangles are merged while the result stays convex (Hertel-Mehlhorn).
/// </summary>
public static class NavMeshBuilder
{
    /// <summary>
    /// Compared with cross products, which are twice a triangle's area, so it is an area tolerance
    /// and not a distance.
    /// </summary>
    private const float Epsilon = 1e-6f;

    /// <summary>
    /// A mesh of the area inside <paramref name="outline"/> and outside every hole. Either winding is accepted.
    /// Holes must lie inside the outline and must not touch it or each other.
    /// </summary>
    public static NavMesh Build(IReadOnlyList<Vector2> outline, IReadOnlyList<IReadOnlyList<Vector2>>? holes = null)
    {
        ArgumentNullException.ThrowIfNull(outline);
        if (outline.Count < 3) throw new ArgumentException("The outline needs at least three corners.", nameof(outline));
        var boundary = new List<Vector2>(outline);
        // A positive area means counter-clockwise, which puts the walkable side left of each edge.
        if (Area(boundary) < 0f) boundary.Reverse();
        var holeLoops = new List<List<Vector2>>();
        if (holes != null)
            foreach (var h in holes)
            {
                if (h.Count < 3) throw new ArgumentException("Every hole needs at least three corners.", nameof(holes));
                var loop = new List<Vector2>(h);
                // Holes run the other way, clockwise, so that once spliced in they too have the
                // walkable side on their left.
                if (Area(loop) > 0f) loop.Reverse();
                foreach (var v in loop)
                    if (!InsidePolygon(boundary, v)) throw new ArgumentException($"A hole corner at {v} lies outside the outline.", nameof(holes));
                holeLoops.Add(loop);
            }

        // Rightmost holes first, so each bridge runs to the boundary already merged.
        holeLoops.Sort((a, b) => MaxX(b).CompareTo(MaxX(a)));
        // Holes from h + 1 on are not yet part of the boundary, so Bridge has to test them
        // separately as obstacles.
        for (int h = 0; h < holeLoops.Count; h++) Bridge(boundary, holeLoops[h], holeLoops, h + 1);

        // The triangles index positions in the boundary ring, not vertices; map translates them
        // below.
        var triangles = Triangulate(boundary);

        // Bridges repeat corners; merge equal positions into one vertex so shared edges match.
        var vertices = new List<Vector2>();
        // Matching is by exact coordinates, which works for bridge corners because they are copies
        // of the same values.
        var indexOf = new Dictionary<Vector2, int>();
        var map = new int[boundary.Count];
        for (int i = 0; i < boundary.Count; i++)
        {
            if (!indexOf.TryGetValue(boundary[i], out int v)) { v = vertices.Count; vertices.Add(boundary[i]); indexOf.Add(boundary[i], v); }
            map[i] = v;
        }
        var polygons = new List<List<int>>();
        foreach (var (a, b, c) in triangles)
        {
            int ia = map[a], ib = map[b], ic = map[c];
            // Two ring positions welded into one vertex leave a triangle without area.
            if (ia == ib || ib == ic || ia == ic) continue;
            if (MathF.Abs(Cross(vertices[ib] - vertices[ia], vertices[ic] - vertices[ia])) < Epsilon) continue;
            polygons.Add(new List<int> { ia, ib, ic });
        }
        MergeConvex(vertices, polygons);
        var result = new IReadOnlyList<int>[polygons.Count];
        for (int i = 0; i < polygons.Count; i++) result[i] = polygons[i];
        return new NavMesh(vertices, result);
    }

    /// <summary>A closed polygon of <paramref name="sides"/> corners around an ellipse, counter-clockwise: handy for island holes.</summary>
    public static Vector2[] Ellipse(Vector2 centre, Vector2 radii, int sides, float startDegrees = 0f)
    {
        var points = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            // Four sides with radii (2, 1) and no start angle give (2, 0), (0, 1), (-2, 0) and (0,
            // -1), up to rounding.
            float a = (startDegrees + i * 360f / sides) * MathF.PI / 180f;
            points[i] = centre + new Vector2(MathF.Cos(a) * radii.X, MathF.Sin(a) * radii.Y);
        }
        return points;
    }

    // ---- holes --------------------------------------------------------------------------------------------------

    private static void Bridge(List<Vector2> boundary, List<Vector2> hole, List<List<Vector2>> holes, int firstUnmerged)
    {
        // The bridge starts at the hole's rightmost corner, the lower one on a tie.
        int m = 0;
        for (int i = 1; i < hole.Count; i++)
            if (hole[i].X > hole[m].X || (hole[i].X == hole[m].X && hole[i].Y < hole[m].Y)) m = i;
        var from = hole[m];

        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < boundary.Count; i++)
        {
            var v = boundary[i];
            float d = Vector2.DistanceSquared(v, from);
            // The cheap distance test comes first, so the crossing tests run only for corners
            // nearer than the best so far; on a tie the earlier corner stays.
            if (d >= bestDistance) continue;
            // Earlier bridges leave several ring entries at one position with different
            // neighbours. This picks an entry whose own wedge contains the bridge; splicing at
            // another would make the ring cross itself.
            if (!OpensInto(boundary, i, from - v)) continue;
            if (Crosses(from, v, boundary)) continue;
            if (Crosses(from, v, hole)) continue;
            bool blocked = false;
            for (int h = firstUnmerged; h < holes.Count && !blocked; h++) blocked = Crosses(from, v, holes[h]);
            if (blocked) continue;
            best = i;
            bestDistance = d;
        }
        if (best < 0) throw new ArgumentException($"The hole at {from} cannot be joined to the outline; holes must not touch the outline or each other.");

        var joined = new List<Vector2>(hole.Count + 2);
        // The inclusive bound repeats the hole's start corner, and the boundary corner is repeated
        // after it, so the bridge is walked out and back. With ring A B C D, best at B and hole h0
        // h1 h2 starting at h1, the ring becomes A B h1 h2 h0 h1 B C D.
        for (int k = 0; k <= hole.Count; k++) joined.Add(hole[(m + k) % hole.Count]);
        joined.Add(boundary[best]);
        boundary.InsertRange(best + 1, joined);
    }

    /// <summary>True when direction <paramref name="d"/> from corner <paramref name="i"/> points into the polygon.</summary>
    private static bool OpensInto(List<Vector2> polygon, int i, Vector2 d)
    {
        var v = polygon[i];
        var prev = polygon[(i + polygon.Count - 1) % polygon.Count] - v;
        var next = polygon[(i + 1) % polygon.Count] - v;
        // Positive when the ring turns left here. A convex corner needs d strictly between next
        // and prev; a reflex or straight one only rules out the outer wedge, its edges included.
        bool convex = Cross(-prev, next) > 0f;
        if (convex) return Cross(next, d) > 0f && Cross(d, prev) > 0f;
        return !(Cross(prev, d) >= 0f && Cross(d, next) >= 0f);
    }

    /// <summary>True when segment a-b properly crosses an edge of the loop (edges meeting it at an end point do not count).</summary>
    private static bool Crosses(Vector2 a, Vector2 b, List<Vector2> loop)
    {
        for (int i = 0; i < loop.Count; i++)
        {
            var c = loop[i];
            var d = loop[(i + 1) % loop.Count];
            // End points are compared by position, so edges at other ring entries for the same
            // corner are skipped as well.
            if (c == a || c == b || d == a || d == b) continue;
            if (SegmentsIntersect(a, b, c, d)) return true;
        }
        return false;
    }

    private static bool SegmentsIntersect(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        // d1 and d2 tell on which sides of a-b the points c and d lie, d3 and d4 the same for a
        // and b about c-d. A proper crossing needs opposite signs in both pairs.
        float d1 = Cross(b - a, c - a), d2 = Cross(b - a, d - a), d3 = Cross(d - c, a - c), d4 = Cross(d - c, b - c);
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0))) return true;
        // Touching or collinear overlaps block a bridge too.
        return (d1 == 0 && OnSegment(a, b, c)) || (d2 == 0 && OnSegment(a, b, d)) || (d3 == 0 && OnSegment(c, d, a)) || (d4 == 0 && OnSegment(c, d, b));
    }

    /// <summary>
    /// Only a bounding box test, so it is valid only for a point already known to be collinear with
    /// a-b.
    /// </summary>
    private static bool OnSegment(Vector2 a, Vector2 b, Vector2 p) =>
        MathF.Min(a.X, b.X) <= p.X && p.X <= MathF.Max(a.X, b.X) && MathF.Min(a.Y, b.Y) <= p.Y && p.Y <= MathF.Max(a.Y, b.Y);

    // ---- ear clipping -------------------------------------------------------------------------------------------

    private static List<(int, int, int)> Triangulate(List<Vector2> polygon)
    {
        int n = polygon.Count;
        // The ring is a linked list over indices, so clipping a corner relinks two neighbours and
        // leaves the other indices valid. A ring of n corners yields n - 2 triangles.
        var next = new int[n];
        var prev = new int[n];
        for (int i = 0; i < n; i++) { next[i] = (i + 1) % n; prev[i] = (i + n - 1) % n; }
        var triangles = new List<(int, int, int)>(n);
        int remaining = n, current = 0, sinceLastEar = 0;
        bool strict = false;
        while (remaining > 3)
        {
            if (IsEar(polygon, prev, next, current, remaining, strict))
            {
                triangles.Add((prev[current], current, next[current]));
                next[prev[current]] = next[current];
                prev[next[current]] = prev[current];
                remaining--;
                current = next[current];
                sinceLastEar = 0;
                strict = false;
                continue;
            }
            current = next[current];
            // More failures in a row than corners left means a full lap found no ear. The first
            // such lap relaxes the test, a second one throws; any ear found restores the normal
            // test.
            if (++sinceLastEar > remaining)
            {
                // Points lying exactly on a candidate's edge stopped every ear; accept those on the second pass.
                if (strict) throw new ArgumentException("The walkable area could not be cut into triangles; check that outline and holes do not cross.");
                strict = true;
                sinceLastEar = 0;
            }
        }
        // The last three corners skip the ear test, so this triangle can be degenerate; Build
        // drops it in that case.
        triangles.Add((prev[current], current, next[current]));
        return triangles;
    }

    private static bool IsEar(List<Vector2> polygon, int[] prev, int[] next, int i, int remaining, bool strict)
    {
        var a = polygon[prev[i]];
        var b = polygon[i];
        var c = polygon[next[i]];
        // Reflex and nearly straight corners are no ears.
        if (Cross(b - a, c - b) <= Epsilon) return false;
        for (int k = next[next[i]], guard = 0; k != prev[i] && guard < remaining; k = next[k], guard++)
        {
            var p = polygon[k];
            // Bridge copies of the triangle's own corners would count as lying on its edge and
            // block the ear.
            if (p == a || p == b || p == c) continue;
            float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
            // Left of all three edges means inside. A point on an edge gives a zero, which blocks
            // the ear normally but not when strict is set.
            bool inside = strict ? d1 > 0 && d2 > 0 && d3 > 0 : d1 >= 0 && d2 >= 0 && d3 >= 0;
            if (inside) return false;
        }
        return true;
    }

    // ---- merging ------------------------------------------------------------------------------------------------

    private static void MergeConvex(List<Vector2> vertices, List<List<int>> polygons)
    {
        bool merged = true;
        while (merged)
        {
            merged = false;
            // Keyed by directed edge: counter-clockwise neighbours run along their shared edge in
            // opposite directions, so (a, b) and (b, a) name the two sides. It is rebuilt each
            // pass because removals shift the polygon indices.
            var owner = new Dictionary<(int, int), int>();
            for (int p = 0; p < polygons.Count; p++)
            {
                var poly = polygons[p];
                for (int i = 0; i < poly.Count; i++) owner[(poly[i], poly[(i + 1) % poly.Count])] = p;
            }
            // Longest shared edges first: removing them leaves the fewest slivers.
            var candidates = new List<(float Length, int A, int B)>();
            // Requiring a < b lists each shared edge once.
            foreach (var ((a, b), _) in owner)
                if (a < b && owner.ContainsKey((b, a))) candidates.Add((Vector2.DistanceSquared(vertices[a], vertices[b]), a, b));
            candidates.Sort((x, y) => y.Length.CompareTo(x.Length));
            var dead = new HashSet<int>();
            foreach (var (_, a, b) in candidates)
            {
                int p = owner[(a, b)], q = owner[(b, a)];
                // The edges of an absorbed polygon still map to its old index, so they wait for
                // the next pass. The surviving polygon keeps its index and may grow again in this
                // one.
                if (p == q || dead.Contains(p) || dead.Contains(q)) continue;
                var joined = Join(polygons[p], polygons[q], a, b);
                if (joined == null || !IsConvex(vertices, joined)) continue;
                polygons[p] = joined;
                dead.Add(q);
                merged = true;
            }
            if (merged)
                for (int i = polygons.Count - 1; i >= 0; i--)
                    if (dead.Contains(i)) polygons.RemoveAt(i);
        }
    }

    /// <summary>The polygon made of <paramref name="p"/> (which has edge a→b) and <paramref name="q"/> (which has b→a) without that edge.</summary>
    private static List<int>? Join(List<int> p, List<int> q, int a, int b)
    {
        // For p = 0 2 3, q = 0 1 2, a = 0 and b = 2, p gives 2 3 0 and q adds 1, making 2 3 0 1.
        int ip = p.IndexOf(b), iq = q.IndexOf(a);
        var result = new List<int>(p.Count + q.Count - 2);
        for (int k = 0; k < p.Count; k++) result.Add(p[(ip + k) % p.Count]);           // b ... a
        for (int k = 1; k < q.Count - 1; k++) result.Add(q[(iq + k) % q.Count]);       // after a ... before b
        // A repeated vertex means the two polygons also meet away from this edge, so the joined
        // loop would touch itself.
        var seen = new HashSet<int>(result);
        return seen.Count == result.Count ? result : null;
    }

    private static bool IsConvex(List<Vector2> vertices, List<int> poly)
    {
        for (int i = 0; i < poly.Count; i++)
        {
            var a = vertices[poly[(i + poly.Count - 1) % poly.Count]];
            var b = vertices[poly[i]];
            var c = vertices[poly[(i + 1) % poly.Count]];
            // The tolerance lets straight corners pass, so collinear vertices do not prevent a
            // merge.
            if (Cross(b - a, c - b) < -Epsilon) return false;
        }
        return true;
    }

    // ---- geometry -----------------------------------------------------------------------------------------------

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// Signed shoelace area: the counter-clockwise unit square sums to 2 and returns 1, its reverse
    /// -1.
    /// </summary>
    private static float Area(List<Vector2> loop)
    {
        float area = 0f;
        for (int i = 0; i < loop.Count; i++) area += Cross(loop[i], loop[(i + 1) % loop.Count]);
        return area * 0.5f;
    }

    private static float MaxX(List<Vector2> loop)
    {
        float x = float.MinValue;
        foreach (var v in loop) x = MathF.Max(x, v.X);
        return x;
    }

    private static bool InsidePolygon(List<Vector2> polygon, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            // Counts edges crossed by a ray towards +x; an odd count is inside. The Y comparison
            // skips horizontal edges, so the division never meets a zero, and counts a corner
            // shared by two edges consistently.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
