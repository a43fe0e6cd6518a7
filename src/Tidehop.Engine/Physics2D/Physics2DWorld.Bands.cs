using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Physics;

namespace Tidehop.Engine.Physics2D;

/// <summary>The pair search's bands: strips along the sweep axis that a collider with far to walk reads instead.</summary>
public sealed partial class Physics2DWorld
{
    // The bands: band slot b holds items[bucketStart[b] .. bucketStart[b + 1]), places in sweep order ascending.
    private int[] bucketStart = new int[65];
    private int[] bucketSeen = new int[64];
    private int[] items = new int[64];
    private int bucketMask = 63;
    private bool dense;
    private int band0, bucketCount, largeCursor;
    private int[] cursor = new int[65];
    private int query;
    private int[] large = new int[64];
    private int largeCount, bandedCount;
    private float bandsPerUnit;
    private float smallReach, largeLimit;   // the largest radius filed in a band, and the limit for filing
    private float slack;        // how far pushes have moved any filed circle from where it was filed
    private int[] found = new int[64];

    /// <summary>
    /// Files each taking-part circle of typical size in a band across the sweep axis (bands four typical radii
    /// high), each band listing its circles in sweep order; the others go to the list of large ones. Bands are a
    /// dense table over the filed circles' span, unless that span is mostly empty (copies parked far apart):
    /// then band numbers are hashed into a table twice the count.
    /// </summary>
    private void FileBands()
    {
        int n = count;
        slack = 0f;
        float limit = largeLimit;
        bandsPerUnit = 1f / MathF.Max(4f * smallReach, 1e-3f);

        largeCount = 0;
        bandedCount = 0;
        if (large.Length < n) large = new int[Math.Max(n, large.Length * 2)];
        if (items.Length < n) items = new int[Math.Max(n, items.Length * 2)];
        bool alongX = sweepAxis == 0;
        int b0 = int.MaxValue, b1 = int.MinValue;
        for (int k = 0; k < n; k++)
        {
            ref var e = ref entries[k];
            e.InBand = false;
            if (!e.Participates) continue;
            float across = (alongX ? e.Y : e.X) * bandsPerUnit;
            if (e.Radius <= limit && across > -1e9f && across < 1e9f && float.IsFinite(e.Min) && float.IsFinite(e.Max))
            {
                e.InBand = true;
                ref var fi = ref filing[k];
                fi.X = e.X;
                fi.Y = e.Y;
                int band = (int)MathF.Floor(across);
                fi.Band = band;
                if (band < b0) b0 = band;
                if (band > b1) b1 = band;
                bandedCount++;
            }
            else large[largeCount++] = k; // large, or too far out (or not finite) to file
        }

        if (bandedCount == 0) b0 = b1 = 0;
        long span = (long)b1 - b0 + 1;
        dense = span <= 2L * n + 64;
        int buckets;
        if (dense) { buckets = (int)span; band0 = b0; }
        else
        {
            buckets = 64;
            while (buckets < n * 2) buckets *= 2;
            bucketMask = buckets - 1;
        }
        bucketCount = buckets;
        if (bucketStart.Length < buckets + 1)
        {
            bucketStart = new int[Math.Max(buckets + 1, bucketStart.Length * 2)];
            cursor = new int[bucketStart.Length];
            bucketSeen = new int[bucketStart.Length];
            query = 0;
        }
        Array.Clear(bucketStart, 0, buckets + 1);

        // Count per band, turn the counts into ends, then fill backwards so each band lists places ascending.
        for (int k = 0; k < n; k++)
        {
            if (!entries[k].InBand) continue;
            int b = filing[k].Band = BandSlot(filing[k].Band);
            bucketStart[b]++;
        }
        for (int b = 1; b <= buckets; b++) bucketStart[b] += bucketStart[b - 1];
        for (int k = n - 1; k >= 0; k--)
            if (entries[k].InBand) items[--bucketStart[filing[k].Band]] = k;
        Array.Copy(bucketStart, cursor, buckets);
        largeCursor = 0;
    }

    private int BandSlot(int band)
    {
        if (dense) return band - band0;
        uint h = unchecked((uint)band * 0x9E3779B1u);
        return (int)((h ^ (h >> 15)) & (uint)bucketMask);
    }

    /// <summary>Lists, in sweep order, the colliders placed after <paramref name="after"/> that may touch collider <paramref name="i"/>.</summary>
    private void Gather(int i, int after)
    {
        foundCount = 0;
        ref var a = ref entries[i];
        float aMax = a.Max;
        // Wide enough for any filed circle (moved by pushes at most by the slack), with room for rounding.
        float reach = a.Radius + smallReach + slack;
        float across = sweepAxis == 0 ? a.Y : a.X;
        reach += 1e-5f * (reach + MathF.Abs(a.X) + MathF.Abs(a.Y));
        float f0 = MathF.Floor((across - reach) * bandsPerUnit), f1 = MathF.Floor((across + reach) * bandsPerUnit);
        if (!(f0 > -1e9f && f1 < 1e9f) || f1 - f0 >= 64f || (dense && f1 - f0 >= bucketCount))
        {
            // Not a number, beyond the bands, or across many: the later filed circles along the sweep.
            for (int j = after + 1; j < count && !(entries[j].Min > aMax); j++) if (entries[j].InBand) Add(j);
        }
        else
        {
            int lo = (int)f0, hi = (int)f1;
            if (dense) { lo = Math.Max(lo, band0); hi = Math.Min(hi, band0 + bucketCount - 1); }
            bool check = !dense && hi > lo;
            if (check && ++query == int.MaxValue) { Array.Clear(bucketSeen); query = 1; }
            for (int band = lo; band <= hi; band++)
            {
                int b = BandSlot(band);
                if (check)
                {
                    if (bucketSeen[b] == query) continue; // two bands sharing a slot
                    bucketSeen[b] = query;
                }
                // The band's cursor only moves forward: rows come in sweep order.
                int t = cursor[b], end = bucketStart[b + 1];
                while (t < end && items[t] <= i) t++;
                cursor[b] = t;
                for (; t < end; t++)
                {
                    int j = items[t];
                    if (entries[j].Min > aMax) break;
                    if (j > after) Add(j);
                }
            }
        }
        // Large circles, in sweep order, the same way.
        int l = largeCursor;
        while (l < largeCount && large[l] <= i) l++;
        largeCursor = l;
        for (; l < largeCount; l++)
        {
            int j = large[l];
            if (entries[j].Min > aMax) break;
            if (j > after) Add(j);
        }
        if (foundCount <= 1) return;
        if (foundCount > 16) { found.AsSpan(0, foundCount).Sort(); return; }
        for (int t = 1; t < foundCount; t++)
        {
            int v = found[t], u = t - 1;
            while (u >= 0 && found[u] > v) { found[u + 1] = found[u]; u--; }
            found[u + 1] = v;
        }
    }

    private void Add(int j)
    {
        if (foundCount == found.Length) Array.Resize(ref found, found.Length * 2);
        found[foundCount++] = j;
    }
}
