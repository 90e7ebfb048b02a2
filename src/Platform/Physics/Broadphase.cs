namespace Playcare.Platform;

/// <summary>Axis-aligned bounds of a trigger in world space.</summary>
internal readonly record struct Aabb(float MinX, float MinY, float MaxX, float MaxY)
{
    public bool Overlaps(in Aabb o) => MinX <= o.MaxX && o.MinX <= MaxX && MinY <= o.MaxY && o.MinY <= MaxY;
}

/// <summary>
/// Finds the pairs of trigger slots whose bounds overlap, without testing all pairs: sort and sweep along x
/// inside horizontal bands.
/// </summary>
/// <remarks>
/// The slots are kept sorted by their left edge from one step to the next; colliders move little between
/// steps, so an insertion sort restores the order in about linear time (a full sort runs when the slots
/// change or too much has moved). Walking that order, every slot is dealt into the horizontal bands it
/// covers (bands about as high as the colliders are on average), which leaves each band sorted by x; a
/// sweep inside each band then meets only its near neighbours. A pair sharing several bands is reported
/// in the lowest one only. The few slots that span many bands are checked against every other directly.
/// Small scenes skip the bands and sweep the x order once. All buffers are kept: a steady-state search
/// allocates nothing.
/// </remarks>
internal sealed class Broadphase
{
    /// <summary>A slot spanning more bands than this is checked against all others directly.</summary>
    private const int MaxBandsPerSlot = 8;

    /// <summary>Up to this many slots, one plain sweep is cheaper than dealing them into bands.</summary>
    private const int SingleBandSlots = 256;

    private Aabb[] boxes = new Aabb[64];
    private bool[] empty = new bool[64];

    // The bands each place in the x order covers; -1 first for an empty or wide slot.
    private int[] firstBand = new int[64];
    private int[] lastBand = new int[64];

    private int[] bigRank = new int[64];
    private int[] bigSlots = new int[64];

    // Slots in order of their left edge, with the edges as sort keys; kept across steps.
    private int[] order = new int[64];
    private float[] keys = new float[64];
    private int orderCount = -1;

    // Band runs: each band's slots, in x order, with their bounds copied side by side for the sweep.
    private int[] bandStart = new int[64];
    private Run[] runs = new Run[128];

    private long[] found = new long[64];

    // Gathered by Set for the search that follows.
    private int filled;
    private float statMinY = float.MaxValue;
    private float statMaxY = float.MinValue;
    private double statHeights;

    /// <summary>Candidate pairs of the last search, each (lower slot &lt;&lt; 32) | higher slot.</summary>
    public ReadOnlySpan<long> Found => found.AsSpan(0, FoundCount);

    public int FoundCount { get; private set; }

    /// <summary>The slots were renumbered (a collider joined or left): the next search sorts afresh.</summary>
    public void Invalidate() => orderCount = -1;

    /// <summary>Makes room for this many slots; call before setting them.</summary>
    public void Reserve(int slots)
    {
        if (boxes.Length >= slots)
        {
            return;
        }
        var size = Math.Max(slots, boxes.Length * 2);
        boxes = new Aabb[size];
        empty = new bool[size];
        firstBand = new int[size];
        lastBand = new int[size];
        bigRank = new int[size];
        bigSlots = new int[size];
        Array.Resize(ref order, size);
        Array.Resize(ref keys, size);
    }

    public void Set(int slot, in Aabb box)
    {
        boxes[slot] = box;
        empty[slot] = false;
        filled++;
        // Plain comparisons: the bounds of a shape with area are never NaN.
        if (box.MinY < statMinY)
        {
            statMinY = box.MinY;
        }
        if (box.MaxY > statMaxY)
        {
            statMaxY = box.MaxY;
        }
        statHeights += box.MaxY - box.MinY;
    }

    /// <summary>A slot that takes part in no pair this step (a shape with no area); x is where it sorts.</summary>
    /// <remarks>Every slot below the count given to <see cref="Search"/> is set, by this or by Set, before it.</remarks>
    public void SetEmpty(int slot, float x)
    {
        boxes[slot] = new Aabb(x, 0, x, 0);
        empty[slot] = true;
    }

    /// <summary>Finds every pair of non-empty slots among the first <paramref name="count"/> whose bounds overlap.</summary>
    public void Search(int count)
    {
        FoundCount = 0;
        SortByLeftEdge(count);

        var m = filled;
        double minY = statMinY, maxY = statMaxY, heights = statHeights;
        filled = 0;
        statMinY = float.MaxValue;
        statMaxY = float.MinValue;
        statHeights = 0;
        if (m < 2)
        {
            return;
        }
        if (m <= SingleBandSlots)
        {
            SweepAll(count);
            return;
        }

        // Bands about as high as the mean collider, and never more bands than twice the colliders.
        var bandHeight = Math.Max(heights / m, (maxY - minY) / (2.0 * m));
        if (!(bandHeight > 0) || !double.IsFinite(bandHeight))
        {
            bandHeight = 1;
        }
        var inv = 1.0 / bandHeight;
        var bands = (int)Math.Min(2L * m, (long)((maxY - minY) * inv)) + 1;
        if (bandStart.Length < bands + 1)
        {
            bandStart = new int[Math.Max(bands + 1, bandStart.Length * 2)];
        }
        Array.Clear(bandStart, 0, bands + 1);

        // Count each band's slots; set the wide ones aside. Band ranges are kept by place in the x order,
        // so the passes below read them in sequence.
        var order = this.order;
        var boxes = this.boxes;
        var empty = this.empty;
        var firstBand = this.firstBand;
        var lastBand = this.lastBand;
        var starts = bandStart;
        var entries = 0;
        var big = 0;
        for (var k = 0; k < count; k++)
        {
            var s = order[k];
            if (empty[s])
            {
                firstBand[k] = -1;
                continue;
            }
            ref readonly var b = ref boxes[s];
            var b0 = Band(b.MinY, minY, inv, bands);
            var b1 = Band(b.MaxY, minY, inv, bands);
            if (b1 - b0 + 1 > MaxBandsPerSlot)
            {
                bigRank[s] = big;
                bigSlots[big++] = s;
                firstBand[k] = -1;
                continue;
            }
            bigRank[s] = -1;
            firstBand[k] = b0;
            lastBand[k] = b1;
            for (var band = b0; band <= b1; band++)
            {
                starts[band + 1]++;
            }
            entries += b1 - b0 + 1;
        }
        for (var band = 0; band < bands; band++)
        {
            starts[band + 1] += starts[band];
        }
        if (runs.Length < entries)
        {
            runs = new Run[Math.Max(entries, runs.Length * 2)];
        }

        // Deal the slots into their bands in x order, so each band comes out sorted by x. One record per
        // entry, so each band's run is written in one stream.
        var run = runs;
        for (var k = 0; k < count; k++)
        {
            var b0 = firstBand[k];
            if (b0 < 0)
            {
                continue;
            }
            var s = order[k];
            ref readonly var b = ref boxes[s];
            var b1 = lastBand[k];
            for (var band = b0; band <= b1; band++)
            {
                run[starts[band]++] = new Run(s, b0, b);
            }
        }

        // Sweep each band; every band start has moved on to the next band's, so band i spans
        // [end of band i - 1, starts[i]).
        var from = 0;
        for (var band = 0; band < bands; band++)
        {
            var to = starts[band];
            for (var p = from; p < to; p++)
            {
                ref readonly var rp = ref run[p];
                var reach = rp.MaxX;
                var lo = rp.MinY;
                var hi = rp.MaxY;
                for (var q = p + 1; q < to && run[q].MinX <= reach; q++)
                {
                    ref readonly var rq = ref run[q];
                    if (rq.MinY > hi || lo > rq.MaxY)
                    {
                        continue;
                    }
                    if (Math.Max(rp.FirstBand, rq.FirstBand) == band)
                    {
                        Add(rp.Slot, rq.Slot);
                    }
                }
            }
            from = to;
        }

        // The wide slots meet every other slot directly; two wide ones meet once.
        for (var a = 0; a < big; a++)
        {
            var i = bigSlots[a];
            ref readonly var bi = ref boxes[i];
            for (var j = 0; j < count; j++)
            {
                if (j != i && !empty[j] && (bigRank[j] < 0 || bigRank[j] > a) && bi.Overlaps(boxes[j]))
                {
                    Add(i, j);
                }
            }
        }
    }

    /// <summary>A plain sweep over the x order, for few slots, where bands would cost more than they save.</summary>
    private void SweepAll(int count)
    {
        for (var p = 0; p < count; p++)
        {
            var i = order[p];
            if (empty[i])
            {
                continue;
            }
            ref readonly var bi = ref boxes[i];
            for (var q = p + 1; q < count; q++)
            {
                var j = order[q];
                ref readonly var bj = ref boxes[j];
                if (bj.MinX > bi.MaxX)
                {
                    break;
                }
                if (!empty[j] && bj.MinY <= bi.MaxY && bi.MinY <= bj.MaxY)
                {
                    Add(i, j);
                }
            }
        }
    }

    private void SortByLeftEdge(int count)
    {
        if (orderCount != count)
        {
            for (var k = 0; k < count; k++)
            {
                order[k] = k;
                keys[k] = boxes[k].MinX;
            }
            Array.Sort(keys, order, 0, count);
            orderCount = count;
            return;
        }
        for (var k = 0; k < count; k++)
        {
            keys[k] = boxes[order[k]].MinX;
        }
        NearlySorted.Sort(keys, order, count, (4 * count) + 64);
    }

    private static int Band(float y, double minY, double inv, int bands)
    {
        var b = (y - minY) * inv;
        return b <= 0 ? 0 : b >= bands - 1 ? bands - 1 : (int)b;
    }

    /// <summary>A slot's entry in one band: the slot, the first band it covers, and its bounds.</summary>
    private readonly struct Run(int slot, int firstBand, in Aabb box)
    {
        public readonly int Slot = slot;
        public readonly int FirstBand = firstBand;
        public readonly float MinX = box.MinX;
        public readonly float MaxX = box.MaxX;
        public readonly float MinY = box.MinY;
        public readonly float MaxY = box.MaxY;
    }

    private void Add(int i, int j)
    {
        if (FoundCount == found.Length)
        {
            Array.Resize(ref found, found.Length * 2);
        }
        found[FoundCount++] = i < j ? ((long)i << 32) | (uint)j : ((long)j << 32) | (uint)i;
    }
}
