using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Physics;

namespace Tidehop.Engine.Physics2D;

/// <summary>The pair search's sweep: keeping the entries in sweep order and walking each collider's next places.</summary>
public sealed partial class Physics2DWorld
{
    private int extentsAxis = -1; // the axis the entries' extents were last made along

    private void SortProxies()
    {
        // Sweep along the axis the colliders are spread wider on.
        int n = count;
        if (n == 0) return;
        int axis = WiderAxis(entries.AsSpan(0, n), sweepAxis);
        if (axis != sweepAxis) { sweepAxis = axis; resortNeeded = true; }

        // Extents along the axis, the largest radius of typical size (what the bands are cut for) and the largest.
        float limit = radiusCount > 0 ? (float)(radiusSum / radiusCount) * LargeRadiusFactor : 0f;
        if (walkMin.Length < n + Pad)
        {
            walkMin = new float[entries.Length + Pad];
            walkAcross = new float[entries.Length + Pad];
            extentsStale = true;
        }
        // (With many read again, the pass over all in order is the cheaper one.)
        if (!extentsStale && !RefreshAll && axis == extentsAxis && !keysUnordered && touchedCount <= n / 4
            && BitConverter.SingleToInt32Bits(limit) == BitConverter.SingleToInt32Bits(largeLimit))
        {
            // Only some entries were read again, and no radius, taking part, place or the axis changed: the
            // others' extents, and the largest radii, stand as the last step left them.
            bool unordered = false;
            for (int t = 0; t < touchedCount; t++)
            {
                int k = touched[t];
                unordered |= float.IsNaN(SetExtent(ref entries[k], k, axis, walkMin, walkAcross));
            }
            keysUnordered = unordered;
        }
        else Extents(n, axis, limit);

        if (resortNeeded)
        {
            // Sorting places by the same comparison gives the same order as sorting the colliders themselves.
            for (int k = 0; k < n; k++) order[k] = k;
            order.AsSpan(0, n).Sort(byMin);
            for (int k = 0; k < n; k++)
            {
                spareEntries[k] = entries[order[k]];
                spareSlot[k] = sortSlot[order[k]];
                placeOfSlot[spareSlot[k]] = k;
            }
            (entries, spareEntries) = (spareEntries, entries);
            (sortSlot, spareSlot) = (spareSlot, sortSlot);
            resortNeeded = false;
            for (int k = 0; k < n; k++)
            {
                ref var e = ref entries[k];
                walkMin[k] = e.Min;
                walkAcross[k] = axis == 0 ? e.Y : e.X;
            }
        }
        else InsertionSort(n);
    }

    /// <summary>
    /// Sets an entry's extent along the axis and the walk's copies of its start and its centre across the axis;
    /// returns the start (NaN when the entry cannot be ordered).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float SetExtent(ref Entry e, int k, int axis, Span<float> mins, Span<float> acrosses)
    {
        // X and Y stand side by side in the entry: the centre along the axis, then (or before) across it.
        float mid = Unsafe.Add(ref e.X, axis), r = e.Radius;
        float min = mid - r;
        e.Min = min;
        e.Max = mid + r;
        mins[k] = min;
        acrosses[k] = Unsafe.Add(ref e.X, 1 - axis);
        return min;
    }

    /// <summary>Every entry's extent along the axis (and the walk's copies), the largest radius of typical size and the largest.</summary>
    private void Extents(int n, int axis, float limit)
    {
        float reach = 0f, most = 0f;
        bool unordered = false, oddRadius = false;
        var list = entries.AsSpan(0, n);
        var mins = walkMin.AsSpan(0, n);
        var acrosses = walkAcross.AsSpan(0, n);
        for (int k = 0; k < list.Length; k++)
        {
            ref var e = ref list[k];
            e.InBand = false;
            unordered |= float.IsNaN(SetExtent(ref e, k, axis, mins, acrosses));
            float r = e.Radius;
            if (!e.Participates) continue;
            if (r <= limit && r > reach) reach = r;
            if (r > most) most = r;
            oddRadius |= float.IsNaN(r);
        }
        keysUnordered = unordered;
        largeLimit = limit;
        smallReach = reach;
        widest = oddRadius ? float.NaN : most;
        extentsAxis = axis;
        extentsStale = false;
    }

    /// <summary>
    /// The sweep axis after <paramref name="axis"/>: it turns to the other one when that one's variance of the
    /// centres is more than 1.5 times its own, the variances made from sums in sweep order (as the sweep always
    /// made them; see <see cref="WiderAxisInOrder"/>). The sums are made four at a time here, which rounds
    /// differently, so each comparison is settled only when it holds with room for either rounding (both sums lie
    /// within (n - 1) units of the last place of the sum of magnitudes from the true one); a comparison too close
    /// to call, or with a value that is not finite, is made again from the sums in order.
    /// </summary>
    internal static int WiderAxis(ReadOnlySpan<Entry> list, int axis)
    {
        int n = list.Length;
        double x0 = 0, x1 = 0, x2 = 0, x3 = 0, xx0 = 0, xx1 = 0, xx2 = 0, xx3 = 0;
        double y0 = 0, y1 = 0, y2 = 0, y3 = 0, yy0 = 0, yy1 = 0, yy2 = 0, yy3 = 0;
        int k = 0;
        for (; k + 4 <= n; k += 4)
        {
            double a = list[k].X, b = list[k + 1].X, c = list[k + 2].X, d = list[k + 3].X;
            x0 += a; x1 += b; x2 += c; x3 += d;
            xx0 += a * a; xx1 += b * b; xx2 += c * c; xx3 += d * d;
            a = list[k].Y; b = list[k + 1].Y; c = list[k + 2].Y; d = list[k + 3].Y;
            y0 += a; y1 += b; y2 += c; y3 += d;
            yy0 += a * a; yy1 += b * b; yy2 += c * c; yy3 += d * d;
        }
        for (; k < n; k++)
        {
            double a = list[k].X, b = list[k].Y;
            x0 += a; xx0 += a * a;
            y0 += b; yy0 += b * b;
        }
        double meanXX = ((xx0 + xx1) + (xx2 + xx3)) / n, meanX = ((x0 + x1) + (x2 + x3)) / n;
        double meanYY = ((yy0 + yy1) + (yy2 + yy3)) / n, meanY = ((y0 + y1) + (y2 + y3)) / n;
        double varX = meanXX - meanX * meanX, varY = meanYY - meanY * meanY;
        // How far the variance from the sums in order can lie from this one: each sum (squares are exact in
        // double) within (n - 1) u of its sum of magnitudes, the mean of the magnitudes at most the root of the
        // mean square, and the few roundings after that; taken sixfold and more.
        const double U = 1.0 / 9007199254740992.0; // 2^-53
        double room = 64.0 * (n + 4) * U;
        double slackX = room * meanXX + 1e-300, slackY = room * meanYY + 1e-300;
        int sure = axis == 0 ? Exceeds(varY, slackY, varX, slackX) : Exceeds(varX, slackX, varY, slackY);
        if (sure > 0) return 1 - axis;
        if (sure < 0) return axis;
        return WiderAxisInOrder(list, axis);
    }

    /// <summary>1 when <paramref name="a"/> is sure to be more than 1.5 times <paramref name="b"/> (each within its slack), -1 when sure not to be, 0 when that is not sure.</summary>
    private static int Exceeds(double a, double slackA, double b, double slackB)
    {
        double high = 1.5 * (b + slackB), low = 1.5 * (b - slackB);
        high += Math.Abs(high) * 1e-15;
        low -= Math.Abs(low) * 1e-15;
        if (a - slackA > high) return 1;
        if (a + slackA < low) return -1;
        return 0; // too close, or not a number
    }

    /// <summary>The sweep axis after <paramref name="axis"/> from the variances of the centres summed in sweep order.</summary>
    internal static int WiderAxisInOrder(ReadOnlySpan<Entry> list, int axis)
    {
        int n = list.Length;
        double sx = 0, sxx = 0, sy = 0, syy = 0;
        for (int k = 0; k < n; k++)
        {
            ref readonly var e = ref list[k];
            sx += e.X; sxx += (double)e.X * e.X;
            sy += e.Y; syy += (double)e.Y * e.Y;
        }
        double varX = sxx / n - (sx / n) * (sx / n);
        double varY = syy / n - (sy / n) * (sy / n);
        if (axis == 0 && varY > varX * 1.5) return 1;
        if (axis == 1 && varX > varY * 1.5) return 0;
        return axis;
    }

    private void InsertionSort(int n)
    {
        // Insertion sort: the order changes little from step to step. The keys are read from the walk's copy.
        float[] mins = walkMin, acrosses = walkAcross;
        for (int i = 1; i < n; i++)
        {
            float key = mins[i];
            int j = i - 1;
            if (mins[j] <= key) continue;
            var moving = entries[i];
            float across = acrosses[i];
            int slot = sortSlot[i];
            while (j >= 0 && mins[j] > key)
            {
                entries[j + 1] = entries[j];
                mins[j + 1] = mins[j];
                acrosses[j + 1] = acrosses[j];
                int s = sortSlot[j + 1] = sortSlot[j];
                placeOfSlot[s] = j + 1;
                j--;
            }
            entries[j + 1] = moving;
            mins[j + 1] = key;
            acrosses[j + 1] = across;
            sortSlot[j + 1] = slot;
            placeOfSlot[slot] = j + 1;
        }
    }

    private int CompareMin(int a, int b) => entries[a].Min.CompareTo(entries[b].Min);

    /// <summary>
    /// Each collider against every later one whose extent along the sweep axis starts before its own ends, in
    /// sweep order. The sweep walks the first places itself (most colliders reach the end of their extent
    /// there); a collider with more ahead takes the rest from the bands, filed the first time one is needed in
    /// the step: the later colliders they find near it, in sweep order after the last place the walk tested, so
    /// the pairs and their order stay those of the walk. When a push moves the collider itself, it asks the
    /// bands again from the pair it got to, since its surroundings changed.
    /// </summary>
    private void FindPairs()
    {
        int n = count;
        // Filing the bands costs a pass over all colliders: worth it only when enough of them have far to walk.
        // So each step goes by the last: when few had more ahead than the first places, the sweep walks to the
        // end; when some did, those ask the bands after the walk; when most did, all ask the bands at once.
        int first = Math.Max(0, SweepWalk);
        bool plain = keysUnordered || SweepWalk == int.MaxValue;
        bool useBands = !plain && farWalkers != FarWalkers.Few;
        int walk = !useBands ? n : farWalkers == FarWalkers.Most ? 0 : first;
        bool filed = false;
        int rows = 0, far = 0;
        for (int i = 0; i < n; i++)
        {
            if (!entries[i].Participates) continue;
            rows++;
            float aMax = entries[i].Max;
            // More ahead than the first places? (The order is sorted, so one look tells.)
            if (!plain && (long)i + first + 1 < n && walkMin[i + first] <= aMax) far++;
            int stop = (int)Math.Min(n, (long)i + 1 + walk);
            if (i + 1 < stop && walkMin[i + 1] > aMax) continue; // nothing ahead in the row: most rows of a sparse field
            int j = Walk(i, stop, aMax);
            if (j < stop || j == n) continue;
            if (!filed) { FileBands(); filed = true; }
            int after = j - 1;
            bool again = true;
            while (again)
            {
                again = false;
                Gather(i, after);
                for (int t = 0; t < foundCount; t++)
                {
                    int b = found[t];
                    if (entries[b].Min > aMax) break;
                    if (TestPair(i, b)) { after = b; again = true; break; }
                }
            }
        }
        farWalkers = far * 2 > rows ? FarWalkers.Most : far * 8 > rows ? FarWalkers.Some : FarWalkers.Few;
    }

    /// <summary>
    /// The sweep's own walk of row <paramref name="i"/> up to <paramref name="stop"/>: tests, in sweep order, the
    /// later colliders whose start along the axis is not beyond <paramref name="aMax"/>, and returns the place it
    /// ended (the first start beyond, or the stop). Eight places at a time: one compare finds where the row ends,
    /// another skips the circles too far across for any radius, so only circles that may touch reach the test.
    /// </summary>
    private int Walk(int i, int stop, float aMax)
    {
        int j = i + 1;
        if (!Vector256.IsHardwareAccelerated)
        {
            for (; j < stop; j++)
            {
                if (entries[j].Min > aMax) break;
                TestPair(i, j);
            }
            return j;
        }
        // A circle further across than this radius plus the largest cannot touch (rounding keeps the sums in
        // order, so the pair test would reject it too); NaN skips nothing, as the test then rejects nothing.
        if (j >= stop || walkMin[j] > aMax) return j; // nothing ahead in the row: the common case of a sparse field
        float reach = entries[i].Radius + widest;
        ref float mins = ref MemoryMarshal.GetArrayDataReference(walkMin);
        ref float acrosses = ref MemoryMarshal.GetArrayDataReference(walkAcross);
    again:
        float here = walkAcross[i];
        while (j < stop)
        {
            ulong beyond = Marks(ref mins, ref acrosses, (nuint)j, aMax, here, reach, out ulong apart);
            int room = stop - j;
            ulong valid = room >= 64 ? ~0ul : (1ul << room) - 1;
            ulong inRow = (beyond & valid) == 0 ? valid : (beyond & (0ul - beyond)) - 1; // below the first start beyond
            ulong hits = inRow & ~apart & valid;
            while (hits != 0)
            {
                int k = j + System.Numerics.BitOperations.TrailingZeroCount(hits);
                hits &= hits - 1;
                if (TestPair(i, k))
                {
                    // The push moved this row's collider: look again from the next place with its new centre.
                    j = k + 1;
                    goto again;
                }
            }
            if ((beyond & valid) != 0) return j + System.Numerics.BitOperations.TrailingZeroCount(beyond);
            j += Math.Min(room, 64);
        }
        return j;
    }

    /// <summary>For 64 places from <paramref name="at"/>: which start beyond the row's end, and (in <paramref name="apart"/>) which lie too far across.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Marks(ref float mins, ref float acrosses, nuint at, float aMax, float here, float reach, out ulong apart)
    {
        ulong a = 0, b = 0;
        if (Vector512.IsHardwareAccelerated)
        {
            var end = Vector512.Create(aMax);
            var centre = Vector512.Create(here);
            var far = Vector512.Create(reach);
            for (int q = 0; q < 4; q++)
            {
                nuint o = at + (nuint)(q * 16);
                a |= Vector512.GreaterThan(Vector512.Abs(Vector512.LoadUnsafe(ref acrosses, o) - centre), far).ExtractMostSignificantBits() << (q * 16);
                b |= Vector512.GreaterThan(Vector512.LoadUnsafe(ref mins, o), end).ExtractMostSignificantBits() << (q * 16);
            }
        }
        else
        {
            var end = Vector256.Create(aMax);
            var centre = Vector256.Create(here);
            var far = Vector256.Create(reach);
            for (int q = 0; q < 8; q++)
            {
                nuint o = at + (nuint)(q * 8);
                a |= (ulong)Vector256.GreaterThan(Vector256.Abs(Vector256.LoadUnsafe(ref acrosses, o) - centre), far).ExtractMostSignificantBits() << (q * 8);
                b |= (ulong)Vector256.GreaterThan(Vector256.LoadUnsafe(ref mins, o), end).ExtractMostSignificantBits() << (q * 8);
            }
        }
        apart = a;
        return b;
    }
}
