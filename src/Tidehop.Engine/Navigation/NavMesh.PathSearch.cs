using System.Numerics;

namespace Tidehop.Engine.Navigation;

/// <summary>The mesh's path search: A* over the polygons' adjacency, then string pulling through the shared edges.</summary>
public sealed partial class NavMesh
{
    // ---- A* over the polygons ---------------------------------------------------------------------------------

    /// <summary>Fills <see cref="chain"/> with the polygons from start to end; returns their number, 0 when none.</summary>
    private int SearchChain(Vector2 start, int startPolygon, Vector2 end, int endPolygon)
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(visitStamp);
            Array.Clear(closedStamp);
            Array.Clear(ringStamp);
            stamp = 1;
        }
        heapCount = 0;
        visitStamp[startPolygon] = stamp;
        cost[startPolygon] = 0f;
        parent[startPolygon] = -1;
        entry[startPolygon] = start;
        Push(startPolygon, Vector2.Distance(start, end));
        bool found = false;
        while (heapCount > 0)
        {
            int p = Pop();
            if (p == endPolygon) { found = true; break; }
            closedStamp[p] = stamp;
            int s = polyStart[p], n = polyStart[p + 1] - s;
            for (int i = 0; i < n; i++)
            {
                int next = edgeNeighbour[s + i];
                if (next < 0 || closedStamp[next] == stamp) continue;
                var mid = edgeMid[s + i];
                // Cost runs from entry point to entry point (edge midpoints); into the goal it ends at the goal.
                float g = cost[p] + Vector2.Distance(entry[p], mid);
                if (next == endPolygon) g += Vector2.Distance(mid, end);
                if (visitStamp[next] == stamp && g >= cost[next]) continue;
                bool queued = visitStamp[next] == stamp;
                visitStamp[next] = stamp;
                cost[next] = g;
                parent[next] = p;
                parentEdge[next] = i;
                entry[next] = mid;
                float f = g + (next == endPolygon ? 0f : Vector2.Distance(mid, end));
                if (queued && heapIndex[next] >= 0) Decrease(next, f);
                else Push(next, f);
            }
        }
        if (!found) return 0;
        int length = 0;
        for (int p = endPolygon; p >= 0; p = parent[p]) chain[length++] = p;
        Array.Reverse(chain, 0, length);
        return length;
    }

    private void Push(int polygon, float key)
    {
        heapKey[polygon] = key;
        int i = heapCount++;
        heap[i] = polygon;
        heapIndex[polygon] = i;
        SiftUp(i);
    }

    private void Decrease(int polygon, float key)
    {
        heapKey[polygon] = key;
        SiftUp(heapIndex[polygon]);
    }

    private int Pop()
    {
        int top = heap[0];
        heapIndex[top] = -1;
        heapCount--;
        if (heapCount > 0)
        {
            heap[0] = heap[heapCount];
            heapIndex[heap[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int i)
    {
        var keys = heapKey;
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (keys[heap[up]] <= keys[heap[i]]) break;
            Swap(i, up);
            i = up;
        }
    }

    private void SiftDown(int i)
    {
        var keys = heapKey;
        while (true)
        {
            int l = 2 * i + 1, r = l + 1, smallest = i;
            if (l < heapCount && keys[heap[l]] < keys[heap[smallest]]) smallest = l;
            if (r < heapCount && keys[heap[r]] < keys[heap[smallest]]) smallest = r;
            if (smallest == i) return;
            Swap(i, smallest);
            i = smallest;
        }
    }

    private void Swap(int a, int b)
    {
        (heap[a], heap[b]) = (heap[b], heap[a]);
        heapIndex[heap[a]] = a;
        heapIndex[heap[b]] = b;
    }

    // ---- string pulling ---------------------------------------------------------------------------------------

    /// <summary>The funnel walk through the shared edges of the polygon chain; writes the corners.</summary>
    private void PullString(Vector2 start, Vector2 end, int length, List<Vector2> corners)
    {
        // Portal 0 is the start, portal k the edge from chain[k - 1] into chain[k], the last one the end. Seen
        // from inside a counter-clockwise polygon, an edge's second corner is on the walker's left.
        int portals = 0;
        portalLeft[portals] = start;
        portalRight[portals++] = start;
        for (int k = 1; k < length; k++)
        {
            int from = chain[k - 1], edge = parentEdge[chain[k]];
            int s = polyStart[from], n = polyStart[from + 1] - s;
            portalRight[portals] = vertices[polyVerts[s + edge]];
            portalLeft[portals++] = vertices[polyVerts[s + (edge + 1) % n]];
        }
        portalLeft[portals] = end;
        portalRight[portals++] = end;

        corners.Add(start);
        Vector2 apex = start, left = start, right = start;
        int leftIndex = 0, rightIndex = 0;
        for (int i = 1; i < portals; i++)
        {
            var pl = portalLeft[i];
            var pr = portalRight[i];

            // Right side: tighten when the new corner lies on the inner side of the current right ray.
            if (Cross(right - apex, pr - apex) >= 0f)
            {
                if (apex == right || Cross(left - apex, pr - apex) < 0f)
                {
                    right = pr;
                    rightIndex = i;
                }
                else
                {
                    // The right side crossed over the left: the left corner is a turn of the path.
                    apex = left;
                    AddCorner(corners, apex);
                    right = left = apex;
                    rightIndex = leftIndex;
                    i = leftIndex;
                    continue;
                }
            }

            if (Cross(left - apex, pl - apex) <= 0f)
            {
                if (apex == left || Cross(right - apex, pl - apex) > 0f)
                {
                    left = pl;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    AddCorner(corners, apex);
                    left = right = apex;
                    leftIndex = rightIndex;
                    i = rightIndex;
                    continue;
                }
            }
        }
        AddCorner(corners, end);
    }

    private static void AddCorner(List<Vector2> corners, Vector2 corner)
    {
        if (corners.Count == 0 || corners[^1] != corner) corners.Add(corner);
    }
}
