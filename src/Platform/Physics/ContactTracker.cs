using System.Numerics;

namespace Playcare.Platform;

/// <summary>Detects trigger contacts each physics step and delivers the contact calls.</summary>
/// <remarks>
/// <para>Each physics step (frame phase 5, after the components' physics steps) the tracker:</para>
/// <list type="number">
/// <item>takes every collider in play (enabled, object active in the tree) where it stands now;</item>
/// <item>finds the overlapping pairs with a broadphase (sort and sweep, in bands for larger scenes) and an
/// exact shape test (touching counts); a pair counts only when at least one collider belongs to a
/// <see cref="PhysicsBody"/>, the two do not belong to the same body and do not sit on the same object;</item>
/// <item>orders the pairs by (lower <see cref="Trigger2D.ColliderId"/>, higher id) and delivers, pair by
/// pair: the start call (if the pair is new) to the handlers on the lower-id collider's object, then to
/// those on the other's; then the each-step call in the same order. So a pair's each-step calls follow its
/// own start calls, and the next pair's calls follow both.</item>
/// </list>
/// <para>A pair is new when it did not overlap in the previous step, or when either collider was switched
/// on (or its object activated) since: switching a collider off, deactivating or destroying its object ends
/// its contacts at once and silently; there are no end calls.</para>
/// <para>Drop rule: once a collider is switched off (or its object deactivated or destroyed) during the
/// delivery of a step, every call of that step still due for its pairs is skipped, even if it was switched
/// on again meanwhile. Everything callbacks change (moves, switches, activations, bodies) is seen from the
/// next step's detection on.</para>
/// <para>The steady-state step allocates nothing: buffers are kept and reused.</para>
/// </remarks>
public sealed class ContactTracker
{
    private const float Tol = WorldShape.TouchTolerance;

    private readonly Engine engine;

    /// <summary>
    /// Colliders in play, in no particular order (removal swaps the last one in), with what detection reads
    /// of them side by side: their objects, shape parameters and bodies.
    /// </summary>
    private Slot[] slots = new Slot[64];
    private int slotCount;

    /// <summary>Structure version at which the slots' bodies were resolved.</summary>
    private int bodiesVersion = -1;

    private readonly Broadphase broadphase = new();

    /// <summary>Each collider slot's shape at this step.</summary>
    private WorldShape[] shapes = new WorldShape[64];

    // Pairs of this step as found, their (lower id, higher id) keys, and their delivery order.
    private long[] pairKeys = new long[64];
    private Pair[] pairs = new Pair[64];
    private int[] pairOrder = new int[64];
    private int pairCount;
    private int lastSession;

    // The pairs that overlapped at the last detection, by key in ascending order, with the two sessions
    // they had; and the buffers the next detection fills.
    private long[] touchKeys = new long[64];
    private long[] touchSessions = new long[64];
    private int touchCount;
    private long[] nextKeys = new long[64];
    private long[] nextSessions = new long[64];

    internal ContactTracker(Engine engine) => this.engine = engine;

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Colliders in play: enabled and on an object active in the tree.</summary>
    public int ColliderCount => slotCount;

    /// <summary>
    /// Pairs found overlapping at the last step whose colliders are both still in play since; a pair one
    /// of whose colliders was switched off no longer counts.
    /// </summary>
    public int ContactCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < pairCount; i++)
            {
                if (!IsDropped(pairs[i]))
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>
    /// Whether two colliders are in contact: they overlapped as a pair at the last physics step and neither
    /// has been switched off (or its object deactivated or destroyed) since. False for a destroyed collider.
    /// </summary>
    public bool IsTouching(Trigger2D a, Trigger2D b)
    {
        if (a == b || a.session == 0 || b.session == 0)
        {
            return false;
        }
        var (low, high) = a.ColliderId < b.ColliderId ? (a, b) : (b, a);
        var at = Array.BinarySearch(touchKeys, 0, touchCount, PairKey(low, high));
        return at >= 0 && touchSessions[at] == Sessions(low.session, high.session);
    }

    /// <summary>
    /// Whether two colliders in play overlap where they stand now, measured at the call rather than at the
    /// last physics step (touching counts): for a handler that must know what an object lies on before the
    /// next step sees it. Calls no handler and changes no contact. False when either is not in play.
    /// </summary>
    public bool OverlapsNow(Trigger2D a, Trigger2D b) =>
        a != b && a.slot >= 0 && b.slot >= 0 && WorldShape.Overlap(WorldShape.Of(a), WorldShape.Of(b));

    /// <summary>One physics step's contact detection and calls (the engine calls it after the physics steps).</summary>
    internal void Step()
    {
        StepCount++;
        Detect();
        Deliver();
    }

    // ---------- colliders in and out of play ----------

    internal void Register(Trigger2D t)
    {
        if (t.slot >= 0)
        {
            return;
        }
        lastSession = lastSession == int.MaxValue ? 1 : lastSession + 1;
        t.session = lastSession;
        if (slotCount == slots.Length)
        {
            Array.Resize(ref slots, slots.Length * 2);
        }
        t.slot = slotCount;
        slots[slotCount++] = new Slot { Trigger = t, Obj = t.Object };
        ShapeChanged(t);
        bodiesVersion = -1;
        broadphase.Invalidate();
        if (t.flagOffSeen)
        {
            t.flagOffSeen = false;
            if (engine.Trace.Enabled)
            {
                engine.Trace.Emit(TraceKind.ColliderSwitch, t.Object.Path, null, true);
            }
        }
    }

    internal void Unregister(Trigger2D t)
    {
        if (t.slot < 0)
        {
            return;
        }
        // A fresh session at the next switch-on is what clears this collider's contacts: their keys
        // are never seen again, and calls still due in this step no longer match.
        var last = --slotCount;
        slots[t.slot] = slots[last];
        slots[t.slot].Trigger.slot = t.slot;
        slots[last] = default;
        broadphase.Invalidate();
        t.slot = -1;
        t.session = 0;
        if (!t.Enabled)
        {
            t.flagOffSeen = true;
            if (engine.Trace.Enabled)
            {
                engine.Trace.Emit(TraceKind.ColliderSwitch, t.Object.Path, null, false);
            }
        }
    }

    /// <summary>Takes a collider's offset, size or radius into its slot; the triggers call it when one is set.</summary>
    internal void ShapeChanged(Trigger2D t)
    {
        if (t.slot < 0)
        {
            return;
        }
        ref var s = ref slots[t.slot];
        s.Placed = -1;
        s.Offset = t.Offset;
        s.IsCircle = t is CircleTrigger;
        s.Size = t switch
        {
            CircleTrigger c => new Vector2(c.Radius, 0f),
            BoxTrigger b => b.Size,
            _ => default,
        };
    }

    // ---------- detection ----------

    private void Detect()
    {
        pairCount = 0;
        var n = slotCount;
        if (shapes.Length < n)
        {
            shapes = new WorldShape[Math.Max(n, shapes.Length * 2)];
        }
        broadphase.Reserve(n);
        var slots = this.slots;

        var version = engine.StructureVersion;
        if (bodiesVersion != version)
        {
            for (var i = 0; i < n; i++)
            {
                slots[i].Body = ResolveBody(slots[i].Obj);
                slots[i].Placed = -1; // another chain of parents, maybe
            }
            bodiesVersion = version;
        }

        // Shapes where the colliders' objects stand now, made again only for an object that or one of whose
        // parents has been placed anew since; empty ones (zero area) take no part.
        for (var i = 0; i < n; i++)
        {
            ref var s = ref slots[i];
            var placed = Placed(s.Obj);
            if (placed != s.Placed)
            {
                s.Placed = placed;
                var world = s.Obj.WorldMatrix();
                s.Shape = s.IsCircle
                    ? WorldShape.OfCircle(s.Obj, world, s.Offset, s.Size.X)
                    : WorldShape.OfBox(world, s.Offset, s.Size);
                var (lo, hi) = s.Shape.Bounds();
                s.Box = new Aabb(lo.X - Tol, lo.Y - Tol, hi.X + Tol, hi.Y + Tol);
            }
            shapes[i] = s.Shape;
            if (s.Shape.IsEmpty)
            {
                broadphase.SetEmpty(i, s.Shape.Center.X);
                continue;
            }
            broadphase.Set(i, s.Box);
        }
        broadphase.Search(n);

        var found = broadphase.Found;
        for (var k = 0; k < found.Length; k++)
        {
            var i = (int)(found[k] >> 32);
            var j = (int)found[k];
            ref readonly var si = ref slots[i];
            ref readonly var sj = ref slots[j];
            // Same body (both none included) or same object: never a pair.
            if (si.Body == sj.Body || si.Obj == sj.Obj)
            {
                continue;
            }
            if (WorldShape.Overlap(shapes[i], shapes[j]))
            {
                AddPair(si.Trigger, sj.Trigger);
            }
        }

        for (var k = 0; k < pairCount; k++)
        {
            pairOrder[k] = k;
        }
        SortPairs();

        // A pair is new unless it overlapped in the last step with the same two sessions. Both lists are in
        // key order, so one walk along them matches them up.
        if (nextKeys.Length < pairCount)
        {
            var size = Math.Max(pairCount, nextKeys.Length * 2);
            nextKeys = new long[size];
            nextSessions = new long[size];
        }
        var last = 0;
        for (var k = 0; k < pairCount; k++)
        {
            var key = pairKeys[k];
            ref var p = ref pairs[pairOrder[k]];
            var sessions = Sessions(p.LowSession, p.HighSession);
            while (last < touchCount && touchKeys[last] < key)
            {
                last++;
            }
            p.Start = last == touchCount || touchKeys[last] != key || touchSessions[last] != sessions;
            nextKeys[k] = key;
            nextSessions[k] = sessions;
        }
        (touchKeys, nextKeys) = (nextKeys, touchKeys);
        (touchSessions, nextSessions) = (nextSessions, touchSessions);
        touchCount = pairCount;
    }

    /// <summary>
    /// Puts the pair keys in ascending order, carrying the delivery order along. The pairs come out of the
    /// broadphase nearly in that order already (ids follow creation, which tends to follow placement), so an
    /// insertion sort usually finishes in one pass; past a budget of moves a full sort takes over.
    /// </summary>
    private void SortPairs()
    {
        NearlySorted.Sort(pairKeys, pairOrder, pairCount, (2 * pairCount) + 64);
    }

    private void AddPair(Trigger2D a, Trigger2D b)
    {
        if (pairCount == pairs.Length)
        {
            Array.Resize(ref pairs, pairs.Length * 2);
            Array.Resize(ref pairKeys, pairKeys.Length * 2);
            Array.Resize(ref pairOrder, pairOrder.Length * 2);
        }
        var (low, high) = a.ColliderId < b.ColliderId ? (a, b) : (b, a);
        pairKeys[pairCount] = PairKey(low, high);
        pairs[pairCount] = new Pair(low, high, low.session, high.session);
        pairCount++;
    }

    // ---------- delivery ----------

    private void Deliver()
    {
        for (var k = 0; k < pairCount; k++)
        {
            // Calls never detect, so the pair buffer stays as it is while the step's calls run.
            ref readonly var p = ref pairs[pairOrder[k]];
            if (p.Start && !IsDropped(p))
            {
                if (engine.Trace.Enabled)
                {
                    engine.Trace.Emit(TraceKind.ContactStart, p.Low.Object.Path, p.High.Object.Path);
                }
                CallSide(p, p.Low, p.High, start: true);
                CallSide(p, p.High, p.Low, start: true);
            }
            CallSide(p, p.Low, p.High, start: false);
            CallSide(p, p.High, p.Low, start: false);
        }
    }

    private void CallSide(in Pair p, Trigger2D self, Trigger2D other, bool start)
    {
        if (IsDropped(p))
        {
            return;
        }
        // The contact handlers on the collider's object, kept while the structure is unchanged. Calls may add
        // or destroy components; this call goes on along the list as it was, and the next one takes it afresh.
        var version = engine.StructureVersion;
        if (self.handlersVersion != version)
        {
            CollectHandlers(self);
            self.handlersVersion = version;
        }
        var list = self.handlers;
        var count = self.handlerCount;
        var lifecycle = engine.Lifecycle;
        for (var i = 0; i < count; i++)
        {
            if (IsDropped(p))
            {
                break;
            }
            var c = list[i];
            if (!lifecycle.IsCallable(c))
            {
                continue;
            }
            try
            {
                if (start)
                {
                    ((IContactHandler)c).OnContactStart(other);
                }
                else
                {
                    ((IContactHandler)c).OnContactStep(other);
                }
            }
            catch (Exception ex)
            {
                engine.ReportException(ex, c, start ? "contact start" : "contact step");
            }
        }
    }

    private static void CollectHandlers(Trigger2D t)
    {
        var comps = t.Object.components;
        var n = 0;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i].Type.HandlesContacts)
            {
                n++;
            }
        }
        if (t.handlers.Length < n)
        {
            t.handlers = new Component[n];
        }
        else
        {
            Array.Clear(t.handlers);
        }
        n = 0;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i].Type.HandlesContacts)
            {
                t.handlers[n++] = comps[i];
            }
        }
        t.handlerCount = n;
    }

    /// <summary>A collider of the pair left play (or left and came back) since the pair was detected.</summary>
    private static bool IsDropped(in Pair p) => p.Low.session != p.LowSession || p.High.session != p.HighSession;

    private static long PairKey(Trigger2D low, Trigger2D high) => ((long)low.ColliderId << 32) | (uint)high.ColliderId;

    private static long Sessions(int lowSession, int highSession) => ((long)lowSession << 32) | (uint)highSession;

    /// <summary>
    /// A number that grows whenever the object or one of its parents is placed anew (or drawn otherwise):
    /// the sum of their change counts, for a chain of parents that stays as it is.
    /// </summary>
    private static long Placed(SceneObject obj)
    {
        long sum = 0;
        for (var o = obj; o is not null; o = o.Parent)
        {
            sum += o.drawVersion;
        }
        return sum;
    }

    // ---------- bodies ----------

    /// <summary>The live body on the object or on its nearest ancestor that has one, or null.</summary>
    internal static PhysicsBody? ResolveBody(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var comps = o.components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is PhysicsBody body && body.IsAlive)
                {
                    return body;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Whether the colliders on an object could ever report a contact, judged from the whole tree as it
    /// stands (active and inactive objects, enabled and disabled colliders): the object carries a collider,
    /// and some collider on another object could pair with one of them. With a body on the object or an
    /// ancestor, that is any collider not of the same body; without one, any collider that has a body.
    /// The scene loader calls this once the scene is built, to warn about a contact handler whose object
    /// can never be called. Bodies and colliders added later by code are not foreseen.
    /// </summary>
    internal static bool CanEverPair(SceneObject obj)
    {
        if (!obj.IsAlive || !HasCollider(obj))
        {
            return false;
        }
        var own = ResolveBody(obj);
        var roots = obj.Engine.Lifecycle.roots;
        for (var i = 0; i < roots.Count; i++)
        {
            if (FindPartner(roots[i], null, obj, own))
            {
                return true;
            }
        }
        return false;

        static bool FindPartner(SceneObject o, PhysicsBody? inherited, SceneObject self, PhysicsBody? own)
        {
            PhysicsBody? body = null;
            foreach (var c in o.components)
            {
                if (c is PhysicsBody b && b.IsAlive)
                {
                    body = b;
                    break;
                }
            }
            body ??= inherited;
            if (o != self && HasCollider(o) && (own is null ? body is not null : body != own))
            {
                return true;
            }
            foreach (var child in o.children)
            {
                if (FindPartner(child, body, self, own))
                {
                    return true;
                }
            }
            return false;
        }
    }

    private static bool HasCollider(SceneObject o)
    {
        foreach (var c in o.components)
        {
            if (c is Trigger2D && c.IsAlive)
            {
                return true;
            }
        }
        return false;
    }

    private struct Slot
    {
        public Trigger2D Trigger;
        public SceneObject Obj;
        public PhysicsBody? Body;
        public Vector2 Offset;

        /// <summary>A box's full size; a circle's radius in x.</summary>
        public Vector2 Size;
        public bool IsCircle;

        /// <summary>The placement count of the object's chain its shape was made at; -1 to make it again.</summary>
        public long Placed;
        public WorldShape Shape;
        public Aabb Box;
    }

    private struct Pair(Trigger2D low, Trigger2D high, int lowSession, int highSession)
    {
        public readonly Trigger2D Low = low;
        public readonly Trigger2D High = high;
        public readonly int LowSession = lowSession;
        public readonly int HighSession = highSession;
        public bool Start;
    }
}
