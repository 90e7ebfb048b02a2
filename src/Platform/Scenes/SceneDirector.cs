namespace Playcare.Platform;

/// <summary>Something that can build a scene's objects into an engine: a scene file, or code for a test fixture.</summary>
public interface ISceneSource
{
    string Name { get; }

    /// <summary>
    /// Creates the scene's objects and components. No lifecycle step runs during the build; creation and
    /// switch-on run for the whole scene once it returns, before any first start.
    /// </summary>
    void Build(Engine engine);

    /// <summary>
    /// What <see cref="Build"/> does, in pieces: each step of the sequence does a little more, and the whole
    /// creates the same objects in the same order. By default the whole build is the first step.
    /// </summary>
    IEnumerable<int> BuildInPieces(Engine engine)
    {
        Build(engine);
        return [];
    }

    /// <summary>The sprites the scene's objects are given in its data, shown or not; none for a scene built by code.</summary>
    IReadOnlyList<SpriteAsset> Sprites => [];

    /// <summary>The scenes a child can open next from this one (its menu's buttons, its next arrow); none by default.</summary>
    IReadOnlyList<string> Next => [];

    /// <summary>
    /// One small piece of what the scene's first <see cref="Build"/> would do before it creates anything (for
    /// a scene file: read it, or check one more object or component), so that a host with idle moments can
    /// do it ahead. Touches no engine. False once there is nothing left to do.
    /// </summary>
    bool Prepare() => false;
}

/// <summary>A scene built by code, for fixtures and benchmarks.</summary>
public sealed class CodeScene(string name, Action<Engine> build) : ISceneSource
{
    public string Name { get; } = name;

    public void Build(Engine engine) => build(engine);
}

/// <summary>
/// The scene list and scene loading. Names are exact and case-sensitive and resolve only against the list,
/// never as paths. A load is deferred to the end of the frame (phase 12); the last valid request of a frame
/// wins; an unknown or empty name is refused with one warning line and the current scene stays.
/// </summary>
public sealed class SceneDirector
{
    private readonly Engine engine;
    private readonly List<ISceneSource> list = [];
    private ISceneSource? pending;

    internal SceneDirector(Engine engine) => this.engine = engine;

    /// <summary>The build's scene list, in order; its first entry opens at start.</summary>
    public IReadOnlyList<string> Names
    {
        get
        {
            var names = new string[list.Count];
            for (var i = 0; i < names.Length; i++)
            {
                names[i] = list[i].Name;
            }
            return names;
        }
    }

    /// <summary>The loaded scene's name; changes when a load takes effect.</summary>
    public string ActiveName { get; private set; } = "";

    /// <summary>Scene loads that took effect, the first scene included.</summary>
    public int LoadCount { get; private set; }

    /// <summary>The sprites the active scene's data gives its objects, shown or not (see <see cref="ISceneSource.Sprites"/>).</summary>
    public IReadOnlyList<SpriteAsset> ActiveSprites { get; private set; } = [];

    /// <summary>The name of the load requested this frame, if any.</summary>
    public string? PendingName => pending?.Name;

    /// <summary>Raised after a scene has been built and its creation steps have run.</summary>
    public event Action<string>? Loaded;

    /// <summary>
    /// Raised when <see cref="Load"/> refuses a name, after its warning line, with the name asked for: a host
    /// whose player cannot stay on a scene that asked to leave (the page) offers a way back.
    /// </summary>
    public event Action<string?>? Refused;

    public void SetList(IEnumerable<ISceneSource> sources)
    {
        list.Clear();
        list.AddRange(sources);
    }

    public void Add(ISceneSource source) => list.Add(source);

    public ISceneSource? Find(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }
        foreach (var s in list)
        {
            if (string.Equals(s.Name, name, StringComparison.Ordinal))
            {
                return s;
            }
        }
        return null;
    }

    /// <summary>
    /// Whether a scene of this exact name is in the build's scene list, so that <see cref="Load"/> would take
    /// it: what a navigation button asks before it changes anything. False for null or empty.
    /// </summary>
    public bool Contains(string? name) => Find(name) is not null;

    /// <summary>
    /// Asks for a scene by name; it loads at the end of this frame. A name not in the list is refused with
    /// one warning line (a scene not built yet is no fault of the running game) and nothing changes.
    /// </summary>
    public void Load(string? name)
    {
        var source = Find(name);
        if (source is null)
        {
            engine.Log.Warn($"Scene \"{name}\" cannot be loaded: it is not in the scene list");
            Refused?.Invoke(name);
            return;
        }
        pending = source;
    }

    /// <summary>
    /// The scene that <see cref="Engine.Start"/> opens in place of the list's first entry, so a host can
    /// play one scene directly (autoplay, tests); null opens the first entry. Set it before the start.
    /// </summary>
    public string? StartName { get; set; }

    /// <summary>
    /// One small piece of work ahead (see <see cref="ISceneSource.Prepare"/>) for the scenes a child can open
    /// next from the active one (<see cref="ISceneSource.Next"/>), in their order, so that a host with idle
    /// moments between frames (the page) spreads their first-load work over them instead of doing it in the
    /// frame that switches. It changes nothing of the running game: no object, clock, random draw or log
    /// line. Returns the scene the piece was for and whether that scene has nothing left to do; no scene once
    /// there is nothing left for any.
    /// </summary>
    public (ISceneSource? Scene, bool Finished) PrepareAhead()
    {
        if (Find(ActiveName) is not { } active)
        {
            return (null, false);
        }
        foreach (var name in active.Next)
        {
            var next = Find(name);
            if (next is null)
            {
                continue;
            }
            if (next.Prepare())
            {
                return (next, false);
            }
            if (prepared.Add(next))
            {
                return (next, true); // its last piece was its one before, or it had none
            }
        }
        return (null, false);
    }

    // The scenes whose work ahead is done and was reported.
    private readonly HashSet<ISceneSource> prepared = [];

    /// <summary>Opens the first scene of the list (or <see cref="StartName"/>) at once, before frame 1.</summary>
    internal void OpenFirst()
    {
        var first = Find(StartName);
        if (first is null && StartName is not null)
        {
            engine.Log.Error($"Scene \"{StartName}\" cannot be opened first: it is not in the scene list");
        }
        first ??= list.Count > 0 ? list[0] : null;
        if (first is not null)
        {
            loading = Open(first).GetEnumerator();
            Finish();
        }
    }

    /// <summary>Phase 12: unloads the old scene and builds the requested one.</summary>
    internal void ApplyPending()
    {
        BeginPending();
        Finish();
    }

    /// <summary>
    /// Phase 12 left in pieces: takes the requested load, if any, for <see cref="LoadPiece"/> to do. False
    /// when no load was requested.
    /// </summary>
    internal bool BeginPending()
    {
        var next = pending;
        if (next is null)
        {
            return false;
        }
        pending = null;
        loading = Switch(next).GetEnumerator();
        return true;
    }

    /// <summary>Whether a load taken by <see cref="BeginPending"/> has pieces left.</summary>
    internal bool Loading => loading is not null;

    /// <summary>
    /// One piece of the load under way: an old root destroyed, a little of the new scene built, or one new
    /// root's creation and switch-on steps. False once the load is done (or none was under way).
    /// </summary>
    internal bool LoadPiece()
    {
        if (loading is null)
        {
            return false;
        }
        if (loading.MoveNext())
        {
            return true;
        }
        loading.Dispose();
        loading = null;
        return false;
    }

    /// <summary>Does what is left of the load under way, if any.</summary>
    internal void Finish()
    {
        while (LoadPiece())
        {
        }
    }

    /// <summary>Loads a scene now, outside the frame (hosts and tests).</summary>
    public void LoadNow(string name)
    {
        var source = Find(name) ?? throw new ArgumentException($"Scene \"{name}\" is not in the scene list", nameof(name));
        Finish();
        pending = null;
        loading = Switch(source).GetEnumerator();
        Finish();
    }

    // The load under way, a piece at each step; null when none is.
    private IEnumerator<int>? loading;

    private IEnumerable<int> Switch(ISceneSource next)
    {
        var snapshot = engine.Lifecycle.roots.ToArray();
        foreach (var root in snapshot)
        {
            if (!root.IsPersistent)
            {
                engine.Destroy(root);
                yield return 0;
            }
        }
        engine.Routines.Sweep();
        foreach (var piece in Open(next))
        {
            yield return piece;
        }
    }

    private IEnumerable<int> Open(ISceneSource source)
    {
        var lc = engine.Lifecycle;
        var before = lc.roots.Count;
        lc.building++;
        IEnumerator<int>? steps = null;
        while (true)
        {
            try
            {
                steps ??= source.BuildInPieces(engine).GetEnumerator();
                if (!steps.MoveNext())
                {
                    break;
                }
            }
            catch (Exception ex)
            {
                engine.Log.Error($"Scene \"{source.Name}\" failed to build: {ex.Message}");
                break;
            }
            yield return 0;
        }
        steps?.Dispose();
        lc.building--;
        ActiveName = source.Name;
        ActiveSprites = source.Sprites;
        LoadCount++;
        engine.Trace.Emit(TraceKind.SceneLoad, source.Name);
        var fresh = new List<SceneObject>();
        for (var i = before; i < lc.roots.Count; i++)
        {
            fresh.Add(lc.roots[i]);
        }
        foreach (var piece in lc.FinishBuild(fresh))
        {
            yield return piece;
        }
        Loaded?.Invoke(source.Name);
    }
}
