namespace Playcare.Platform;

// What changed since the last build, decided once here by the items' ids: a front end keeps each item by it
// and is told per item which of its fields are another, whether it changed place or moved among the others,
// and which items went.
public sealed partial class RenderList
{
    // Per slot (one a listed id): the item as last listed, its place then, the build it was last listed in,
    // its id and the kept place it was made at. Per kept place, its item's slot (-1: not resolved since the
    // tree was made flat, or its item went). The ids' slots, the free slots, this build's and last build's
    // slot per place, what changed per place, the ids gone, and per place the old place of who stayed.
    private readonly Dictionary<int, int> slotOfId = [];
    private RenderItem[] slotItem = new RenderItem[64];
    private int[] slotPlace = new int[64];
    private int[] slotSeen = new int[64];
    private int[] slotId = new int[64];
    private int[] slotFrom = new int[64];
    private int[] keptSlot = [.. Enumerable.Repeat(-1, 64)];
    private int[] freeSlots = new int[64];
    private int freeCount;
    private int slotCount;
    private int[] listSlot = new int[64];
    private int[] lastListSlot = new int[64];
    private int lastListCount;
    private RenderChange[] changes = new RenderChange[64];
    private int[] gone = new int[64];
    private int goneCount;
    private int[] oldPlace = new int[64];
    private int[] runTail = new int[64];
    private int[] runBefore = new int[64];
    private bool forget;

    /// <summary>
    /// Fills <see cref="items"/>, <see cref="changes"/>, <see cref="listSlot"/> and <see cref="gone"/> for the
    /// items now in draw order: an item not made afresh this build is as it was; one made afresh is compared with what its id
    /// drew last time. <paramref name="refolded"/>: the tree was made flat again, so kept places are others.
    /// Most frames list the same kept places at the same places as the last: those go the short way (the same
    /// item, its slot and place as they were) until the first that does not.
    /// </summary>
    private void Compare(bool refolded)
    {
        var lastCount = lastListCount;
        goneCount = 0;
        if (keptSlot.Length < kept.Length)
        {
            var grown = keptSlot.Length;
            Array.Resize(ref keptSlot, kept.Length);
            Array.Fill(keptSlot, -1, grown, kept.Length - grown);
        }
        if (refolded)
        {
            Array.Fill(keptSlot, -1);
        }
        var slow = refolded;
        if (forget)
        {
            forget = false;
            slow = true;
            for (var i = 0; i < lastCount; i++)
            {
                AddGone(slotId[listSlot[i]]);
            }
            lastCount = 0;
            Array.Clear(slotItem, 0, slotCount);
            slotOfId.Clear();
            slotCount = 0;
            freeCount = 0;
            Array.Fill(keptSlot, -1);
        }
        if (listSlot.Length < count)
        {
            // Grown together, as the keys are: one at a time, a later frame would allocate mid-play.
            Array.Resize(ref listSlot, listed.Length);
            changes = new RenderChange[listed.Length];
            oldPlace = new int[listed.Length];
            runTail = new int[listed.Length];
            runBefore = new int[listed.Length];
            lastListSlot = new int[listed.Length];
        }
        if (slow)
        {
            Array.Copy(listSlot, lastListSlot, lastCount);
        }
        var lastOld = -1;
        var disordered = false;
        for (var i = 0; i < count; i++)
        {
            var from = listed[drawOrder[i]];
            int slot;
            RenderChange c;
            if (!slow)
            {
                if (itemFrom[i] == from)
                {
                    // The item at this place last time, from the same kept place: its slot is the one there.
                    c = RenderChange.None;
                    if (keptMade[from] == builds)
                    {
                        slot = listSlot[i];
                        items[i] = kept[from];
                        c = Differences(slotItem[slot], items[i]);
                        if (c != RenderChange.None)
                        {
                            slotItem[slot] = items[i];
                        }
                    }
                    changes[i] = c;
                    continue;
                }
                // The places before were the short way's: as they were, which the rest is told against.
                slow = true;
                Array.Copy(listSlot, lastListSlot, lastCount);
                for (var k = 0; k < i; k++)
                {
                    oldPlace[k] = k;
                    slotSeen[listSlot[k]] = builds;
                }
                lastOld = i - 1;
            }
            ref readonly var it = ref kept[from];
            items[i] = it;
            itemFrom[i] = from;
            slot = keptSlot[from];
            if (slot >= 0)
            {
                c = keptMade[from] == builds ? Differences(slotItem[slot], it) : RenderChange.None;
            }
            else if (slotOfId.TryGetValue(it.Id, out slot))
            {
                c = Differences(slotItem[slot], it);
            }
            else
            {
                slot = NewSlot(it.Id);
                c = RenderChange.New;
            }
            keptSlot[from] = slot;
            slotFrom[slot] = from;
            if (c != RenderChange.None)
            {
                slotItem[slot] = it;
            }
            var was = c == RenderChange.New ? -1 : slotPlace[slot];
            oldPlace[i] = was;
            if (was >= 0)
            {
                if (was != i)
                {
                    c |= RenderChange.Placed;
                }
                disordered |= was < lastOld;
                lastOld = was;
            }
            changes[i] = c;
            slotPlace[slot] = i;
            slotSeen[slot] = builds;
            listSlot[i] = slot;
        }
        if (slow)
        {
            for (var i = 0; i < lastCount; i++)
            {
                if (slotSeen[lastListSlot[i]] != builds)
                {
                    Free(lastListSlot[i]);
                }
            }
        }
        else
        {
            // All as they were up to the list's end: those past it went.
            for (var i = count; i < lastCount; i++)
            {
                Free(listSlot[i]);
            }
        }
        lastListCount = count;
        if (disordered)
        {
            MarkMoved();
        }
    }

    /// <summary>
    /// Marks <see cref="RenderChange.Moved"/> the items that stayed but are not in a longest run of them whose
    /// old places rise in draw order: the run keeps its order among itself, and every pair drawn the other way
    /// round now has one marked item, inside whose box their overlap lies.
    /// </summary>
    private void MarkMoved()
    {
        // Patience sorting: runTail[k] is the place (now) ending the lowest-ending rising run of length k + 1.
        var length = 0;
        for (var i = 0; i < count; i++)
        {
            var was = oldPlace[i];
            if (was < 0)
            {
                continue;
            }
            int lo = 0, hi = length;
            while (lo < hi)
            {
                var mid = (lo + hi) >>> 1;
                if (oldPlace[runTail[mid]] < was)
                {
                    lo = mid + 1;
                }
                else
                {
                    hi = mid;
                }
            }
            runBefore[i] = lo > 0 ? runTail[lo - 1] : -1;
            runTail[lo] = i;
            length = Math.Max(length, lo + 1);
        }
        // Those in the run are told apart by a negative old place for the moment.
        for (var i = length > 0 ? runTail[length - 1] : -1; i >= 0; i = runBefore[i])
        {
            oldPlace[i] = -2 - oldPlace[i];
        }
        for (var i = 0; i < count; i++)
        {
            if (oldPlace[i] >= 0)
            {
                changes[i] |= RenderChange.Moved;
            }
        }
    }

    private int NewSlot(int id)
    {
        var slot = freeCount > 0 ? freeSlots[--freeCount] : slotCount++;
        if (slot == slotItem.Length)
        {
            var size = slotItem.Length * 2;
            Array.Resize(ref slotItem, size);
            Array.Resize(ref slotPlace, size);
            Array.Resize(ref slotSeen, size);
            Array.Resize(ref slotId, size);
            Array.Resize(ref slotFrom, size);
            Array.Resize(ref freeSlots, size);
        }
        slotId[slot] = id;
        slotSeen[slot] = -1;
        slotOfId.Add(id, slot);
        return slot;
    }

    /// <summary>Tells the slot's item gone and frees the slot.</summary>
    private void Free(int slot)
    {
        AddGone(slotId[slot]);
        slotOfId.Remove(slotId[slot]);
        if (keptSlot[slotFrom[slot]] == slot)
        {
            keptSlot[slotFrom[slot]] = -1;
        }
        slotItem[slot] = default;
        freeSlots[freeCount++] = slot;
    }

    private void AddGone(int id)
    {
        if (goneCount == gone.Length)
        {
            Array.Resize(ref gone, gone.Length * 2);
        }
        gone[goneCount++] = id;
    }

    /// <summary>The drawn fields in which <paramref name="now"/> is another than <paramref name="was"/>.</summary>
    /// <remarks>
    /// Field by field, without operators or calls where it can: the page's interpreter pays for each call, and
    /// this runs for every item made afresh. Compared so, NaN never matches: an item drawn from NaN is handed
    /// over each time it is made.
    /// </remarks>
    private static RenderChange Differences(in RenderItem was, in RenderItem now)
    {
        var c = RenderChange.None;
        if (was.Origin.X != now.Origin.X || was.Origin.Y != now.Origin.Y || was.AxisX.X != now.AxisX.X || was.AxisX.Y != now.AxisX.Y
            || was.AxisY.X != now.AxisY.X || was.AxisY.Y != now.AxisY.Y)
        {
            c = RenderChange.Box;
        }
        Rgba a = was.Color, b = now.Color, fa = was.FillColor, fb = now.FillColor;
        if (a.R != b.R || a.G != b.G || a.B != b.B || a.A != b.A || fa.R != fb.R || fa.G != fb.G || fa.B != fb.B || fa.A != fb.A)
        {
            c |= RenderChange.Color;
        }
        if ((object?)was.Sprite != now.Sprite)
        {
            c |= RenderChange.Picture;
        }
        if (was.FontPixels != now.FontPixels || ((object?)was.Text != now.Text && !string.Equals(was.Text, now.Text, StringComparison.Ordinal)))
        {
            c |= RenderChange.Text;
        }
        if (was.Fill != now.Fill || was.Mask != now.Mask || was.IsButton != now.IsButton || was.Interactable != now.Interactable
            || was.Clip != now.Clip || was.Kind != now.Kind)
        {
            c |= RenderChange.Look;
        }
        return c;
    }
}
