namespace Playcare.Platform;

/// <summary>
/// Runs the component lifecycle: creation, switch-on, first start, switch-off and destruction, and keeps
/// the object tree. Subtrees are visited depth-first, object before children, components in order.
/// </summary>
internal sealed class Lifecycle(Engine engine)
{
    internal readonly List<SceneObject> roots = [];
    private readonly List<Component> pendingStart = [];
    private readonly List<Component> frameList = [];
    private readonly List<Component> physicsList = [];
    private int frameListVersion = -1;
    private int physicsListVersion = -1;

    /// <summary>While a scene is being built, no lifecycle step runs; they run when the build ends.</summary>
    internal int building;

    /// <summary>Bumped on every change of the tree, activation, enabled flag or component list.</summary>
    internal int StructureVersion { get; private set; }

    internal void Touch() => StructureVersion++;

    internal SceneObject CreateObject(string name, SceneObject? parent)
    {
        var obj = new SceneObject(engine, name);
        if (parent is null)
        {
            roots.Add(obj);
        }
        else
        {
            obj.Parent = parent;
            parent.children.Add(obj);
        }
        obj.IsActiveInTree = building == 0 && (parent is null || parent.IsActiveInTree);
        Touch();
        return obj;
    }

    internal void Reparent(SceneObject obj, SceneObject? newParent)
    {
        if (obj.Parent is null)
        {
            roots.Remove(obj);
        }
        else
        {
            obj.Parent.children.Remove(obj);
        }
        obj.Parent = newParent;
        if (newParent is null)
        {
            roots.Add(obj);
        }
        else
        {
            newParent.children.Add(obj);
        }
        Touch();
        OnActivationChanged(obj);
    }

    internal void AttachComponent(SceneObject obj, Component c)
    {
        if (!obj.IsAlive)
        {
            engine.Log.Warn($"Add {c.GetType().Name} on destroyed object \"{obj.Name}\" ignored");
            c.Object = obj;
            c.IsAlive = false;
            return;
        }
        c.Object = obj;
        obj.components.Add(c);
        Touch();
        if (obj.IsActiveInTree && building == 0)
        {
            CreateAndSwitchOn(c);
        }
    }

    /// <summary>Brings an object's computed activation in line with its flag and its parent's.</summary>
    internal void OnActivationChanged(SceneObject obj)
    {
        var shouldBeActive = building == 0 && obj.IsAlive && obj.IsActiveSelf && (obj.Parent is null || obj.Parent.IsActiveInTree);
        if (shouldBeActive == obj.IsActiveInTree)
        {
            return;
        }
        Touch();
        if (shouldBeActive)
        {
            MarkActive(obj);
            engine.Trace.Activation(obj, true);
            Activate(obj);
        }
        else
        {
            MarkInactive(obj);
            engine.Trace.Activation(obj, false);
            Deactivate(obj);
            engine.Input.OnSubtreeDeactivated(obj);
        }
    }

    /// <summary>Runs the pending creation and switch-on steps of newly built roots.</summary>
    /// <remarks>One root's steps at each step of the sequence, in order.</remarks>
    internal IEnumerable<int> FinishBuild(List<SceneObject> newRoots)
    {
        foreach (var r in newRoots)
        {
            if (r.IsAlive && r.IsActiveSelf && !r.IsActiveInTree && (r.Parent is null || r.Parent.IsActiveInTree))
            {
                MarkActive(r);
            }
        }
        foreach (var r in newRoots)
        {
            if (r.IsAlive && r.IsActiveInTree)
            {
                foreach (var piece in Activating(r))
                {
                    yield return piece;
                }
            }
        }
        Touch();
    }

    // Activate's walk, in the same order, one object's components at each step: a scene's start-up under one
    // root is most of its load. Activate itself stays as it is for switches in play, which allocate nothing.
    private IEnumerable<int> Activating(SceneObject obj)
    {
        for (var i = 0; i < obj.components.Count; i++)
        {
            if (!obj.IsAlive || !obj.IsActiveInTree)
            {
                yield break;
            }
            CreateAndSwitchOn(obj.components[i]);
        }
        yield return 0;
        for (var i = 0; i < obj.children.Count; i++)
        {
            if (!obj.IsAlive || !obj.IsActiveInTree)
            {
                yield break;
            }
            var child = obj.children[i];
            if (child.IsActiveInTree)
            {
                foreach (var piece in Activating(child))
                {
                    yield return piece;
                }
            }
        }
    }

    private static void MarkActive(SceneObject obj)
    {
        obj.IsActiveInTree = true;
        foreach (var child in obj.children)
        {
            if (child.IsActiveSelf)
            {
                MarkActive(child);
            }
        }
    }

    private static void MarkInactive(SceneObject obj)
    {
        obj.IsActiveInTree = false;
        foreach (var child in obj.children)
        {
            if (child.IsActiveInTree)
            {
                MarkInactive(child);
            }
        }
    }

    private void Activate(SceneObject obj)
    {
        // Index loops: components and children may be added or destroyed by the calls themselves.
        for (var i = 0; i < obj.components.Count; i++)
        {
            if (!obj.IsAlive || !obj.IsActiveInTree)
            {
                return;
            }
            CreateAndSwitchOn(obj.components[i]);
        }
        for (var i = 0; i < obj.children.Count; i++)
        {
            if (!obj.IsAlive || !obj.IsActiveInTree)
            {
                return;
            }
            var child = obj.children[i];
            if (child.IsActiveInTree)
            {
                Activate(child);
            }
        }
    }

    private void Deactivate(SceneObject obj)
    {
        for (var i = 0; i < obj.components.Count; i++)
        {
            var c = obj.components[i];
            c.routineEpoch++;
            if (c.switchedOn)
            {
                SwitchOff(c);
            }
        }
        for (var i = 0; i < obj.children.Count; i++)
        {
            var child = obj.children[i];
            if (child.IsAlive && !child.IsActiveInTree && child.IsActiveSelf)
            {
                Deactivate(child);
            }
        }
    }

    private void CreateAndSwitchOn(Component c)
    {
        if (!c.IsAlive)
        {
            return;
        }
        if (!c.created)
        {
            c.created = true;
            c.inCreate = true;
            try
            {
                c.OnCreate();
            }
            catch (Exception ex)
            {
                engine.ReportException(ex, c, "creation");
            }
            finally
            {
                c.inCreate = false;
            }
            if (!c.IsAlive || !c.Object.IsAlive)
            {
                return;
            }
        }
        if (c.Enabled && !c.switchedOn && c.Object.IsActiveInTree)
        {
            SwitchOn(c);
        }
    }

    private void SwitchOn(Component c)
    {
        c.switchedOn = true;
        c.liveSincePhase = engine.PhaseSerial;
        Touch();
        try
        {
            c.OnSwitchOn();
        }
        catch (Exception ex)
        {
            engine.ReportException(ex, c, "switch-on");
        }
        if (!c.started && !c.pendingStart && c.IsAlive)
        {
            c.pendingStart = true;
            pendingStart.Add(c);
        }
    }

    private void SwitchOff(Component c)
    {
        c.switchedOn = false;
        Touch();
        try
        {
            c.OnSwitchOff();
        }
        catch (Exception ex)
        {
            engine.ReportException(ex, c, "switch-off");
        }
    }

    internal void OnEnabledChanged(Component c)
    {
        if (!c.IsAlive || !c.Object.IsActiveInTree || !c.created)
        {
            return;
        }
        if (c.Enabled && !c.switchedOn)
        {
            SwitchOn(c);
        }
        else if (!c.Enabled && c.switchedOn)
        {
            SwitchOff(c);
        }
    }

    internal void Destroy(SceneObject obj)
    {
        if (!obj.IsAlive)
        {
            return;
        }
        engine.Input.OnSubtreeDeactivated(obj);
        RunDestroySteps(obj);
        MarkDead(obj);
        if (obj.Parent is null)
        {
            roots.Remove(obj);
        }
        else
        {
            obj.Parent.children.Remove(obj);
        }
        engine.Tweens.OnSubtreeDestroyed(obj);
        Touch();
    }

    private void RunDestroySteps(SceneObject obj)
    {
        for (var i = 0; i < obj.components.Count; i++)
        {
            var c = obj.components[i];
            if (!c.IsAlive)
            {
                continue;
            }
            if (c.switchedOn)
            {
                SwitchOff(c);
            }
            if (c.created && !c.inCreate && !c.skipDestroyStep)
            {
                try
                {
                    c.OnDestroyed();
                }
                catch (Exception ex)
                {
                    engine.ReportException(ex, c, "destruction");
                }
            }
            // A component destroyed while in its own creation step gets no further call at all,
            // and neither do the not-yet-created ones beside it.
        }
        for (var i = 0; i < obj.children.Count; i++)
        {
            RunDestroySteps(obj.children[i]);
        }
    }

    private static void MarkDead(SceneObject obj)
    {
        obj.IsAlive = false;
        obj.IsActiveInTree = false;
        foreach (var c in obj.components)
        {
            c.IsAlive = false;
        }
        foreach (var child in obj.children)
        {
            MarkDead(child);
        }
    }

    internal void Destroy(Component c)
    {
        if (!c.IsAlive)
        {
            return;
        }
        if (c.switchedOn)
        {
            SwitchOff(c);
        }
        if (c.created && !c.inCreate)
        {
            try
            {
                c.OnDestroyed();
            }
            catch (Exception ex)
            {
                engine.ReportException(ex, c, "destruction");
            }
        }
        c.IsAlive = false;
        c.Object.components.Remove(c);
        Touch();
    }

    /// <summary>Runs the first starts of components switched on before this start point began.</summary>
    internal void StartPoint()
    {
        var n = pendingStart.Count;
        if (n == 0)
        {
            return;
        }
        for (var i = 0; i < n; i++)
        {
            var c = pendingStart[i];
            c.pendingStart = false;
            if (c.started || !c.IsAlive || !c.switchedOn || !c.Object.IsActiveInTree)
            {
                continue; // re-queued at its next switch-on
            }
            c.started = true;
            try
            {
                c.OnStart();
            }
            catch (Exception ex)
            {
                engine.ReportException(ex, c, "start");
            }
        }
        pendingStart.RemoveRange(0, n);
    }

    /// <summary>Whether a component may receive a frame, physics, pointer or contact call in the phase now running.</summary>
    internal bool IsCallable(Component c) =>
        c.IsAlive && c.switchedOn && c.started && c.liveSincePhase < engine.PhaseSerial && c.Object.IsActiveInTree;

    internal void RunFrameSteps()
    {
        if (frameListVersion != StructureVersion)
        {
            Collect(frameList, physics: false);
            frameListVersion = StructureVersion;
        }
        var count = frameList.Count;
        // Large scenes go in batches, each warmed first (see Warm); small ones in one batch, unwarmed.
        var batch = count >= WarmFrom ? WarmBatch : count;
        for (var from = 0; from < count; from += batch)
        {
            var to = Math.Min(count, from + batch);
            if (batch == WarmBatch)
            {
                Warm(frameList, from, to);
            }
            for (var i = from; i < to; i++)
            {
                var c = frameList[i];
                if (!IsCallable(c))
                {
                    continue;
                }
                try
                {
                    c.OnFrame();
                }
                catch (Exception ex)
                {
                    engine.ReportException(ex, c, "frame step");
                }
            }
        }
    }

    internal void RunPhysicsSteps()
    {
        if (physicsListVersion != StructureVersion)
        {
            Collect(physicsList, physics: true);
            physicsListVersion = StructureVersion;
        }
        for (var i = 0; i < physicsList.Count; i++)
        {
            var c = physicsList[i];
            if (!IsCallable(c))
            {
                continue;
            }
            try
            {
                c.OnPhysicsStep();
            }
            catch (Exception ex)
            {
                engine.ReportException(ex, c, "physics step");
            }
        }
    }

    /// <summary>Below this many, everything stays in the cache and warming only costs.</summary>
    private const int WarmFrom = 1024;

    private const int WarmBatch = 64;

    private int warmSeen;

    /// <summary>
    /// Reads a batch of components and their objects in a short loop of its own, so that the cache misses
    /// of a large scene overlap instead of coming one after another.
    /// </summary>
    private void Warm(List<Component> list, int from, int to)
    {
        var seen = 0;
        for (var k = from; k < to; k++)
        {
            var c = list[k];
            seen += c.switchedOn && c.Object.IsActiveInTree ? 1 : 0;
        }
        warmSeen = seen; // kept, so that the reads are not dropped as unused
    }

    private void Collect(List<Component> into, bool physics)
    {
        into.Clear();
        for (var i = 0; i < roots.Count; i++)
        {
            CollectFrom(roots[i], into, physics);
        }
    }

    private static void CollectFrom(SceneObject obj, List<Component> into, bool physics)
    {
        if (!obj.IsActiveInTree)
        {
            return;
        }
        foreach (var c in obj.components)
        {
            if (c.switchedOn && (physics ? c.Type.HasPhysics : c.Type.HasFrame))
            {
                into.Add(c);
            }
        }
        foreach (var child in obj.children)
        {
            CollectFrom(child, into, physics);
        }
    }
}
