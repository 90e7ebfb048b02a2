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

    /// <summary>Colliders in play, in no particular order (removal swaps the last one in).</summary>
    private readonly List<Trigger2D> live = [];

    /// <summary>Handlers of the side being called; a snapshot, so handlers may add or destroy components.</summary>
    private readonly List<Component> handlers = [];

    /// <summary>Session-pair keys of the pairs that overlapped in the last step, and the one being built.</summary>
    private HashSet<long> touching = [];
    private HashSet<long> building = [];

    private readonly Broadphase broadphase = new();

    /// <summary>Each collider slot's shape at this step.</summary>
    private WorldShape[] shapes = new WorldShape[64];

    // Pairs of this step as found, their (lower id, higher id) keys, and their delivery order.
    private long[] pairKeys = new long[64];
    private Pair[] pairs = new Pair[64];
    private int[] pairOrder = new int[64];
    private int pairCount;
    private int lastSession;

    internal ContactTracker(Engine engine) => this.engine = engine;

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Colliders in play: enabled and on an object active in the tree.</summary>
    public int ColliderCount => live.Count;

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
        return a.ColliderId < b.ColliderId
            ? touching.Contains(SessionKey(a.session, b.session))
            : touching.Contains(SessionKey(b.session, a.session));
    }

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
        t.slot = live.Count;
        t.bodyVersion = -1;
        live.Add(t);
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
        var last = live[^1];
        live[t.slot] = last;
        last.slot = t.slot;
        live.RemoveAt(live.Count - 1);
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

    // ---------- detection ----------

    private void Detect()
    {
        pairCount = 0;
        var n = live.Count;
        if (shapes.Length < n)
        {
            shapes = new WorldShape[Math.Max(n, shapes.Length * 2)];
        }
        broadphase.Reserve(n);

        // Shapes where the colliders stand now; empty ones (zero area) take no part.
        var version = engine.StructureVersion;
        for (var i = 0; i < n; i++)
        {
            var t = live[i];
            if (t.bodyVersion != version)
            {
                t.body = ResolveBody(t.Object);
                t.bodyVersion = version;
            }
            var shape = WorldShape.Of(t);
            shapes[i] = shape;
            if (shape.IsEmpty)
            {
                broadphase.SetEmpty(i, shape.Center.X);
                continue;
            }
            var (lo, hi) = shape.Bounds();
            broadphase.Set(i, new Aabb(lo.X - Tol, lo.Y - Tol, hi.X + Tol, hi.Y + Tol));
        }
        broadphase.Search(n);

        var found = broadphase.Found;
        for (var k = 0; k < found.Length; k++)
        {
            var i = (int)(found[k] >> 32);
            var j = (int)found[k];
            var ti = live[i];
            var tj = live[j];
            // Same body (both none included) or same object: never a pair.
            if (ti.body == tj.body || ti.Object == tj.Object)
            {
                continue;
            }
            if (WorldShape.Overlap(shapes[i], shapes[j]))
            {
                AddPair(ti, tj);
            }
        }

        for (var k = 0; k < pairCount; k++)
        {
            pairOrder[k] = k;
        }
        Array.Sort(pairKeys, pairOrder, 0, pairCount);

        // A pair is new unless its two current sessions overlapped in the last step.
        building.Clear();
        for (var k = 0; k < pairCount; k++)
        {
            ref var p = ref pairs[k];
            var key = SessionKey(p.LowSession, p.HighSession);
            p.Start = !touching.Contains(key);
            building.Add(key);
        }
        (touching, building) = (building, touching);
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
        pairKeys[pairCount] = ((long)low.ColliderId << 32) | (uint)high.ColliderId;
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
        var first = handlers.Count;
        var comps = self.Object.components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i].Type.HandlesContacts)
            {
                handlers.Add(comps[i]);
            }
        }
        var lifecycle = engine.Lifecycle;
        for (var i = first; i < handlers.Count; i++)
        {
            if (IsDropped(p))
            {
                break;
            }
            var c = handlers[i];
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
        handlers.RemoveRange(first, handlers.Count - first);
    }

    /// <summary>A collider of the pair left play (or left and came back) since the pair was detected.</summary>
    private static bool IsDropped(in Pair p) => p.Low.session != p.LowSession || p.High.session != p.HighSession;

    /// <summary>
    /// The two sessions packed into one number and then scrambled: a set hashes a long by folding its
    /// halves together, which for two counters would pile most keys into a few buckets. The scramble is
    /// one-to-one, so keys stay distinct.
    /// </summary>
    private static long SessionKey(int lowSession, int highSession)
    {
        var k = (((ulong)(uint)lowSession << 32) | (uint)highSession) * 0x9E3779B97F4A7C15UL;
        return (long)(k ^ (k >> 29));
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

    private struct Pair(Trigger2D low, Trigger2D high, int lowSession, int highSession)
    {
        public readonly Trigger2D Low = low;
        public readonly Trigger2D High = high;
        public readonly int LowSession = lowSession;
        public readonly int HighSession = highSession;
        public bool Start;
    }
}
