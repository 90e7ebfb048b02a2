using System.Numerics;
using System.Text;

namespace Playcare.Platform;

/// <summary>
/// An object of a scene: a name, a tag, activation, a 2D placement, children in order and components.
/// </summary>
/// <remarks>
/// Placement is 2D affine in x and y (translation, rotation about z, x/y scale); world z is the sum of
/// the local z values along the chain and z scale never multiplies. Angles read back exactly as written.
/// Every operation on a destroyed object does nothing and logs one warning; reads return defaults.
/// This type deliberately declares no member named like the kit's extension operations
/// (Active, Length, Play, SetPosition, GetPosition, SetScale, GetScale, SetRotation, SetColor, GetColor,
/// SetSprite, GetSprite, FadeTo, moveTo, scaleTo).
/// </remarks>
public sealed class SceneObject
{
    private static long nextId;

    internal readonly List<SceneObject> children = [];
    internal readonly List<Component> components = [];
    private string name;
    private string tag = "Untagged";
    private Vector3 localPosition;
    private Vector3 localEuler;
    private Vector3 localScale = Vector3.One;
    private bool activeSelf = true;
    // Code that computes a broken placement usually does so every frame: one line per object says it.
    private bool saidNonFinite;

    /// <summary>
    /// Counts changes to what the object draws as (its placement, and what its components draw): the render
    /// list rebuilds an object's items, and the contact tracker a collider's shape, only when this or an
    /// ancestor's has moved on. Stored values are kept exactly as written either way. <see cref="treeVersion"/> counts the same changes in the whole subtree,
    /// so that a subtree where nothing changed is listed again without a look at each of its objects.
    /// </summary>
    internal int drawVersion;

    internal int treeVersion;

    internal SceneObject(Engine engine, string name)
    {
        Engine = engine;
        this.name = name;
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>The engine that owns this object.</summary>
    public Engine Engine { get; }

    /// <summary>A process-wide creation number; later objects have larger ids.</summary>
    public long Id { get; }

    /// <summary>False once the object is destroyed; a destroyed object reads as absent everywhere.</summary>
    public bool IsAlive { get; internal set; } = true;

    /// <summary>Survives scene loads (set through <see cref="Engine.KeepAcrossLoads"/>).</summary>
    public bool IsPersistent { get; internal set; }

    /// <summary>The object's name; comparisons are exact and case-sensitive.</summary>
    public string Name
    {
        get => name;
        set
        {
            if (Guard("set Name"))
            {
                name = value ?? "";
            }
        }
    }

    /// <summary>Any string; there is no predefined tag list.</summary>
    public string Tag
    {
        get => tag;
        set
        {
            if (Guard("set Tag"))
            {
                tag = value ?? "";
            }
        }
    }

    public SceneObject? Parent { get; internal set; }

    public int ChildCount => children.Count;

    /// <summary>Children in scene order. When a child leaves, later indices shift down.</summary>
    public IReadOnlyList<SceneObject> Children => children;

    public SceneObject GetChild(int index) => children[index];

    public IReadOnlyList<Component> Components => components;

    /// <summary>The object's own activation flag.</summary>
    public bool IsActiveSelf => activeSelf;

    /// <summary>True when the object and all its ancestors are active (and it is alive).</summary>
    public bool IsActiveInTree { get; internal set; }

    /// <summary>
    /// Sets the object's own activation flag. Turning on an object whose parent chain is active runs the
    /// creation and switch-on steps of its subtree inside this call; turning it off runs switch-off steps and
    /// ends the routines, pointer capture, contacts, audio and particles of the subtree.
    /// </summary>
    public void SetActivation(bool on)
    {
        if (!Guard("SetActivation") || activeSelf == on)
        {
            return;
        }
        activeSelf = on;
        Engine.Lifecycle.OnActivationChanged(this);
    }

    // ---------- placement ----------

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (Guard("set LocalPosition") && Valid(value))
            {
                PutPosition(value);
            }
        }
    }

    /// <summary>Local rotation as Euler degrees; only z affects placement. Read back exactly as written.</summary>
    public Vector3 LocalEuler
    {
        get => localEuler;
        set
        {
            if (Guard("set LocalEuler") && Valid(value))
            {
                PutEuler(value);
            }
        }
    }

    /// <summary>Local scale; x and y scale placement, z is stored only.</summary>
    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (Guard("set LocalScale") && Valid(value))
            {
                PutScale(value);
            }
        }
    }

    /// <summary>
    /// World position. Writing it under a singular parent (zero world x or y scale) keeps local x and y.
    /// </summary>
    public Vector3 WorldPosition
    {
        get
        {
            if (Parent is null)
            {
                return localPosition;
            }
            var m = Parent.WorldMatrix();
            var (x, y) = m.Apply(localPosition.X, localPosition.Y);
            return new Vector3(x, y, Parent.WorldZ() + localPosition.Z);
        }
        set
        {
            if (!Guard("set WorldPosition") || !Valid(value))
            {
                return;
            }
            if (Parent is null)
            {
                PutPosition(value);
                return;
            }
            var z = value.Z - Parent.WorldZ();
            if (Parent.WorldMatrix().TryInverse(value.X, value.Y, out var lx, out var ly))
            {
                PutPosition(new Vector3(lx, ly, z));
            }
            else
            {
                PutPosition(new Vector3(localPosition.X, localPosition.Y, z));
            }
        }
    }

    /// <summary>World rotation as Euler degrees: the sum of the local angles along the chain.</summary>
    public Vector3 WorldEuler
    {
        get => Parent is null ? localEuler : Parent.WorldEuler + localEuler;
        set
        {
            if (Guard("set WorldEuler") && Valid(value))
            {
                PutEuler(Parent is null ? value : value - Parent.WorldEuler);
            }
        }
    }

    /// <summary>World x/y scale as the product of local scales along the chain; z is the local z scale.</summary>
    public Vector3 WorldScale
    {
        get
        {
            var sx = localScale.X;
            var sy = localScale.Y;
            for (var p = Parent; p is not null; p = p.Parent)
            {
                sx *= p.localScale.X;
                sy *= p.localScale.Y;
            }
            return new Vector3(sx, sy, localScale.Z);
        }
    }

    /// <summary>Turns the object by Euler degrees about its own axes.</summary>
    public void Turn(Vector3 degrees) => LocalEuler = localEuler + degrees;

    /// <summary>What the object draws as has changed (see <see cref="drawVersion"/>).</summary>
    internal void Redrawn()
    {
        drawVersion++;
        for (var o = this; o is not null; o = o.Parent)
        {
            o.treeVersion++;
        }
    }

    // Placement writes go through these, so that a write of the same value (canvases are placed every frame)
    // does not count as a change.
    private void PutPosition(Vector3 value)
    {
        if (value != localPosition)
        {
            Redrawn();
        }
        localPosition = value;
    }

    private void PutEuler(Vector3 value)
    {
        if (value.Z != localEuler.Z)
        {
            Redrawn();
        }
        localEuler = value;
    }

    private void PutScale(Vector3 value)
    {
        if (value.X != localScale.X || value.Y != localScale.Y)
        {
            Redrawn();
        }
        localScale = value;
    }

    internal float WorldZ()
    {
        var z = localPosition.Z;
        for (var p = Parent; p is not null; p = p.Parent)
        {
            z += p.localPosition.Z;
        }
        return z;
    }

    internal Affine2D LocalMatrix() =>
        Affine2D.FromTrs(localPosition.X, localPosition.Y, localEuler.Z, localScale.X, localScale.Y);

    // The root case stays small enough to be inlined where placements are read in bulk.
    internal Affine2D WorldMatrix() => Parent is null ? LocalMatrix() : ChainMatrix();

    private Affine2D ChainMatrix() => Parent!.WorldMatrix().Then(LocalMatrix());

    /// <summary>Maps a point given in this object's local space to world space (x and y; z is added).</summary>
    public Vector3 LocalToWorld(Vector3 local)
    {
        var (x, y) = WorldMatrix().Apply(local.X, local.Y);
        return new Vector3(x, y, WorldZ() + local.Z);
    }

    // ---------- hierarchy ----------

    /// <summary>
    /// Moves this object under a new parent (null: to the root), appended last. With keepWorld the world
    /// position, world z angle and world x/y scale are kept and the local values recomputed.
    /// </summary>
    public void SetParent(SceneObject? newParent, bool keepWorld = true)
    {
        if (!Guard("SetParent") || newParent == Parent)
        {
            return;
        }
        if (newParent is not null && (!newParent.IsAlive || newParent == this || newParent.IsDescendantOf(this)))
        {
            Engine.Log.Warn($"SetParent: cannot put \"{Path}\" under \"{newParent.Path}\"");
            return;
        }
        var worldPos = WorldPosition;
        var worldEuler = WorldEuler;
        var worldScale = WorldScale;
        Engine.Lifecycle.Reparent(this, newParent);
        if (keepWorld)
        {
            var ps = newParent?.WorldScale ?? Vector3.One;
            PutScale(new Vector3(
                ps.X == 0f ? localScale.X : worldScale.X / ps.X,
                ps.Y == 0f ? localScale.Y : worldScale.Y / ps.Y,
                localScale.Z));
            PutEuler(newParent is null ? worldEuler : worldEuler - newParent.WorldEuler);
            WorldPosition = worldPos;
        }
    }

    /// <summary>Detaches the object to the scene root, keeping its world placement.</summary>
    public void DetachToRoot() => SetParent(null, keepWorld: true);

    public bool IsDescendantOf(SceneObject ancestor)
    {
        for (var p = Parent; p is not null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The first child with exactly this name, or null.</summary>
    public SceneObject? FindChild(string childName)
    {
        foreach (var c in children)
        {
            if (c.name == childName)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>The object's scene path, "/Root/Child/Grandchild".</summary>
    public string Path
    {
        get
        {
            var sb = new StringBuilder();
            Append(this, sb);
            return sb.ToString();

            static void Append(SceneObject o, StringBuilder sb)
            {
                if (o.Parent is not null)
                {
                    Append(o.Parent, sb);
                }
                sb.Append('/').Append(o.name);
            }
        }
    }

    // ---------- components ----------

    /// <summary>The first live component of kind T, or null.</summary>
    public T? Get<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && c.IsAlive)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>Whether a live component of kind T is on the object.</summary>
    public bool Has<T>() where T : class => Get<T>() is not null;

    /// <summary>The first live component of kind T on the child at index, or null.</summary>
    public T? GetOnChild<T>(int index) where T : class =>
        index >= 0 && index < children.Count ? children[index].Get<T>() : null;

    /// <summary>Every live component of kind T on the object, appended to the list.</summary>
    public void GetAll<T>(List<T> into) where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && c.IsAlive)
            {
                into.Add(t);
            }
        }
    }

    /// <summary>The first live component of kind T on this object or below it, depth-first.</summary>
    public T? GetInTree<T>() where T : class
    {
        var own = Get<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var c in children)
        {
            var found = c.GetInTree<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Adds a component. If the object is active in the tree, its creation step (and switch-on) runs at once.
    /// </summary>
    public T Add<T>() where T : Component, new()
    {
        var c = new T();
        Engine.Lifecycle.AttachComponent(this, c);
        return c;
    }

    /// <summary>Adds a component of a runtime type (the scene loader uses this).</summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2067", Justification = TrimmedBuilds.KeptWhole)]
    public Component Add(Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        Engine.Lifecycle.AttachComponent(this, c);
        return c;
    }

    public override string ToString() => IsAlive ? Path : $"(destroyed) {name}";

    internal bool Guard(string operation)
    {
        if (IsAlive)
        {
            return true;
        }
        Engine.Log.Warn($"{operation} on destroyed object \"{name}\" ignored");
        return false;
    }

    internal void SetActiveSelfRaw(bool on) => activeSelf = on;

    private bool Valid(Vector3 v)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z))
        {
            return true;
        }
        if (!saidNonFinite)
        {
            saidNonFinite = true;
            Engine.Log.Warn($"non-finite placement on \"{Path}\" ignored (said once for this object)");
        }
        return false;
    }
}
