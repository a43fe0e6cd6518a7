/*
 * Checks navigation meshes without a host: building from an outline with holes, path search,
 * keeping a step on the mesh and refusing bad shapes. Box and Lagoon supply the geometry, and the
 * agent tests walk the same lagoon, so changing an island also changes the numbers expected there.
 * Expected areas and corners are worked out from the shapes, not from the polygons the builder
 * happens to choose, so another way of cutting the area still passes if it is convex and small
 * enough.
 */
using System.Numerics;
using Tidehop.Engine.Navigation;

namespace Tidehop.Engine.Tests.Navigation;

public class NavMeshTests
{
    /// <summary>
    /// Corners run counter-clockwise from the lower left, which needs x0 &lt; x1 and y0 &lt; y1.
    /// </summary>
    internal static Vector2[] Box(float x0, float y0, float x1, float y1) => new[] { new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), new Vector2(x0, y1) };

    /// <summary>A 20 x 12 lagoon with three islands: a box, an octagon and a long bar.</summary>
    internal static NavMesh Lagoon() => NavMeshBuilder.Build(Box(0, 0, 20, 12), new IReadOnlyList<Vector2>[]
    {
        Box(4, 3, 7, 9),
        NavMeshBuilder.Ellipse(new Vector2(12, 6), new Vector2(2, 2.5f), 8, 22.5f),
        Box(15.5f, 1, 16.5f, 10),
    });

    /// <summary>
    /// Sums the signed area under each edge, with the modulo closing the ring. A 2 x 2 square at
    /// the origin gives 0 + 2 + 2 + 0 = 4. Clockwise polygons would count as negative, so a wrong
    /// winding shows up in the total as well as a gap or an overlap.
    /// </summary>
    private static float Area(NavMesh mesh)
    {
        float area = 0;
        for (int p = 0; p < mesh.PolygonCount; p++)
        {
            var poly = mesh.GetPolygon(p);
            for (int i = 0; i < poly.Length; i++)
            {
                var a = mesh.GetVertex(poly[i]);
                var b = mesh.GetVertex(poly[(i + 1) % poly.Length]);
                area += (a.X * b.Y - a.Y * b.X) / 2;
            }
        }
        return area;
    }

    [Fact]
    public void The_builder_covers_the_area_outside_the_holes_with_convex_counter_clockwise_polygons()
    {
        var mesh = Lagoon();
        // Must use the same arguments as the octagon in Lagoon. Its area is computed from the
        // eight corners because a true ellipse would be larger.
        var octagon = NavMeshBuilder.Ellipse(new Vector2(12, 6), new Vector2(2, 2.5f), 8, 22.5f);
        float octagonArea = 0;
        for (int i = 0; i < 8; i++) octagonArea += (octagon[i].X * octagon[(i + 1) % 8].Y - octagon[i].Y * octagon[(i + 1) % 8].X) / 2;
        // The outline is 20 x 12 = 240, the box island 3 x 6 = 18 and the bar 1 x 9 = 9.
        Assert.Equal(240f - 18f - octagonArea - 9f, Area(mesh), 2);
        for (int p = 0; p < mesh.PolygonCount; p++)
        {
            var poly = mesh.GetPolygon(p);
            for (int i = 0; i < poly.Length; i++)
            {
                var a = mesh.GetVertex(poly[i]);
                var b = mesh.GetVertex(poly[(i + 1) % poly.Length]);
                var c = mesh.GetVertex(poly[(i + 2) % poly.Length]);
                // The cross product of two successive edges is positive for a left turn. The small
                // negative limit lets corners on a straight line pass despite rounding.
                Assert.True((b - a).X * (c - b).Y - (b - a).Y * (c - b).X >= -1e-5f, $"polygon {p} bends the wrong way at {b}");
            }
        }
        // Merging leaves far fewer polygons than triangles.
        Assert.True(mesh.PolygonCount < 24, mesh.PolygonCount.ToString());
        Assert.False(mesh.Contains(new Vector2(5.5f, 6)));
        Assert.False(mesh.Contains(new Vector2(12, 6)));
        Assert.False(mesh.Contains(new Vector2(16, 5)));
        Assert.False(mesh.Contains(new Vector2(21, 5)));
        Assert.True(mesh.Contains(new Vector2(1, 1)));
        Assert.True(mesh.Contains(new Vector2(16, 11)));
        // One region throughout means the islands do not cut the water into separate parts, so a
        // path exists between any two walkable points.
        Assert.Single(Enumerable.Range(0, mesh.PolygonCount).Select(mesh.GetRegion).Distinct());
    }

    /// <summary>
    /// The cases include a start and end on opposite sides of the bar, only 2.4 apart but needing a
    /// detour, and a short stretch of open water near the box island.
    /// </summary>
    [Theory]
    [InlineData(1f, 6f, 19f, 6f)]
    [InlineData(2f, 11f, 18f, 0.5f)]
    [InlineData(8f, 6f, 19f, 2f)]
    [InlineData(14.8f, 6f, 17.2f, 6f)]
    [InlineData(3f, 3f, 3.5f, 3.2f)]
    public void Paths_stay_on_the_walkable_area_and_bend_only_at_island_corners(float x0, float y0, float x1, float y1)
    {
        var mesh = Lagoon();
        var corners = new List<Vector2>();
        var start = new Vector2(x0, y0);
        var end = new Vector2(x1, y1);
        Assert.Equal(NavPathStatus.Complete, mesh.FindPath(start, end, corners));
        Assert.Equal(start, corners[0]);
        Assert.Equal(end, corners[^1]);
        // Samples 51 points on each segment, both ends included, because a path can have valid
        // corners and still cut across an island between them.
        for (int i = 1; i < corners.Count; i++)
            for (int s = 0; s <= 50; s++)
                Assert.True(mesh.Contains(Vector2.Lerp(corners[i - 1], corners[i], s / 50f)), $"segment {i} leaves the area");
        // Every turn is at a corner of the mesh, not in open water.
        for (int i = 1; i < corners.Count - 1; i++)
            Assert.Contains(Enumerable.Range(0, mesh.VertexCount), v => Vector2.Distance(mesh.GetVertex(v), corners[i]) < 1e-4f);
    }

    [Fact]
    public void A_path_around_a_bar_is_pulled_tight_over_its_ends()
    {
        // The bar leaves a narrow gap at the top and a wide one at the bottom; the top way is shorter.
        var mesh = NavMeshBuilder.Build(Box(0, 0, 10, 10), new[] { Box(4.5f, 2, 5.5f, 9.9f) });
        var corners = new List<Vector2>();
        Assert.Equal(NavPathStatus.Complete, mesh.FindPath(new Vector2(2, 8), new Vector2(8, 8), corners));
        // Over the top, the way is 2 x 3.14 + 1 = 7.3 long, against 2 x 6.5 + 1 = 14 around the
        // bottom.
        Assert.Equal(new[] { new Vector2(2, 8), new Vector2(4.5f, 9.9f), new Vector2(5.5f, 9.9f), new Vector2(8, 8) }, corners);
        // From y = 3 the bottom is nearer, so the choice flips. The list still holds the first
        // path, and the exact comparison shows that FindPath replaces its contents.
        Assert.Equal(NavPathStatus.Complete, mesh.FindPath(new Vector2(2, 3), new Vector2(8, 3), corners));
        Assert.Equal(new[] { new Vector2(2, 3), new Vector2(4.5f, 2), new Vector2(5.5f, 2), new Vector2(8, 3) }, corners);
    }

    [Fact]
    public void Ends_in_a_hole_outside_the_mesh_or_in_an_unconnected_part_are_unreachable()
    {
        var mesh = Lagoon();
        // Filled beforehand so that the empty check proves a failed search clears the list and
        // leaves no stale path to follow.
        var corners = new List<Vector2> { Vector2.One };
        Assert.Equal(NavPathStatus.Unreachable, mesh.FindPath(new Vector2(1, 1), new Vector2(5.5f, 6), corners));
        Assert.Empty(corners);
        Assert.Equal(NavPathStatus.Unreachable, mesh.FindPath(new Vector2(1, 1), new Vector2(30, 6), corners));

        // Two pools side by side that share no edge.
        var pools = new NavMesh(
            new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 2), new Vector2(0, 2), new Vector2(3, 0), new Vector2(5, 0), new Vector2(5, 2), new Vector2(3, 2) },
            new[] { new[] { 0, 1, 2, 3 }, new[] { 4, 5, 6, 7 } });
        Assert.NotEqual(pools.GetRegion(0), pools.GetRegion(1));
        Assert.Equal(NavPathStatus.Unreachable, pools.FindPath(new Vector2(1, 1), new Vector2(4, 1), corners));
        // Both ends lie in the second pool, so this path succeeds and the failure before it comes
        // from the missing link, not from the pool itself.
        Assert.Equal(NavPathStatus.Complete, pools.FindPath(new Vector2(4.5f, 1), new Vector2(4, 1), corners));
    }

    [Fact]
    public void Constrain_keeps_a_step_on_the_mesh_and_slides_it_along_the_wall()
    {
        var mesh = Lagoon();
        int polygon = mesh.FindPolygon(new Vector2(3.9f, 6));
        // The target is 0.3 inside the box island. Only the part across the wall is taken away: x
        // goes back to 4 while y keeps its 6.2, which lets a walker slide along the shore.
        var p = mesh.Constrain(new Vector2(4.3f, 6.2f), ref polygon);
        Assert.Equal(4f, p.X, 4);
        Assert.Equal(6.2f, p.Y, 4);
        Assert.True(mesh.Contains(p));
        // With -1 no starting polygon is known, so the nearest point on the whole mesh is taken,
        // here the corner (20, 12), and the index is filled in for the next call.
        polygon = -1;
        Assert.Equal(new Vector2(20, 12), mesh.Constrain(new Vector2(25, 15), ref polygon));
        Assert.True(polygon >= 0);
    }

    [Fact]
    public void Bad_shapes_are_refused_with_a_message()
    {
        Assert.Throws<ArgumentException>(() => NavMeshBuilder.Build(new[] { Vector2.Zero, Vector2.One }));
        Assert.Throws<ArgumentException>(() => NavMeshBuilder.Build(Box(0, 0, 4, 4), new[] { Box(3, 3, 6, 6) }));
        // The order 0, 2, 1 runs clockwise through (0, 0), (1, 1) and (1, 0). The two refusals
        // above are an outline of only two points and a hole that crosses the outline.
        Assert.Throws<ArgumentException>(() => new NavMesh(new[] { Vector2.Zero, Vector2.UnitX, Vector2.One }, new[] { new[] { 0, 2, 1 } }));
    }
}
