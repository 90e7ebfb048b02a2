namespace Playcare.Platform;

/// <summary>
/// A scene read from a <c>&lt;Name&gt;.scene.json</c> file (the format is in docs/scene-format.md).
/// </summary>
/// <remarks>
/// The file is read and checked once, at the first <see cref="Problems"/> or <see cref="Build"/> (or ahead of
/// it in small pieces, <see cref="Prepare"/>), and the result is kept: later loads of the scene only create
/// objects. Checking needs no engine. A file with any
/// problem builds nothing: each problem is logged as an error line and the scene opens empty, so a broken
/// file never takes the player down and never runs half a scene.
/// </remarks>
public sealed class SceneFile : ISceneSource
{
    // Read and checked once, at the first use from any thread, finishing what work ahead began.
    private readonly Lazy<(ScenePlan? Plan, IReadOnlyList<SceneProblem> Problems)> compiled;

    // The file's text, read at the first step; the compile under way; and what it gave once done.
    private readonly Func<(string? Text, SceneProblem? Unreadable)> read;
    private readonly Func<string, SceneCompiler.Stepwise> start;
    private SceneCompiler.Stepwise? compiling;
    private (ScenePlan? Plan, IReadOnlyList<SceneProblem> Problems)? done;

    /// <summary>A scene file on disk.</summary>
    /// <param name="name">The scene's name in the scene list; the file's own "name" must match it.</param>
    /// <param name="path">Where the file is.</param>
    /// <param name="catalog">The component types the file may name.</param>
    /// <param name="label">How messages name the file; the path when null.</param>
    /// <param name="folder">
    /// The scenes folder, against which the file's includes resolve; when null, the nearest folder above the
    /// file that holds a scene list, or else the file's own folder.
    /// </param>
    /// <param name="next">The scenes a child can open next from this one, as the scene list names them.</param>
    public SceneFile(string name, string path, ComponentCatalog catalog, string? label = null, string? folder = null, IReadOnlyList<string>? next = null)
    {
        Name = name;
        FullPath = path;
        FileLabel = label ?? path;
        var fileLabel = FileLabel;
        var scenes = folder ?? FolderOf(path);
        read = () => ReadFile(path, fileLabel, out var text) is { } unreadable ? (null, unreadable) : (text, null);
        start = text => SceneCompiler.Start(fileLabel, text, catalog, name, scenes);
        compiled = new(Finish);
        Next = next ?? [];
    }

    private SceneFile(string name, string label, string json, ComponentCatalog catalog, string folder)
    {
        Name = name;
        FileLabel = label;
        read = () => (json, null);
        start = text => SceneCompiler.Start(label, text, catalog, name, folder);
        compiled = new(Finish);
        Next = [];
    }

    /// <summary>
    /// A scene from file text held in memory (tests, tools). Messages name it by <paramref name="label"/>; its
    /// includes resolve against <paramref name="folder"/>, by default <see cref="BesideProgram"/>.
    /// </summary>
    public static SceneFile FromText(string name, string json, ComponentCatalog catalog, string? label = null, string? folder = null) =>
        new(name, label ?? name + ".scene.json", json, catalog, folder ?? BesideProgram);

    /// <summary>The scenes folder a build carries beside its program: <c>Scenes/</c> in the app's base folder.</summary>
    public static string BesideProgram => Path.Combine(AppContext.BaseDirectory, "Scenes");

    /// <summary>The nearest folder at or above a scene file's own that holds a scene list; else the file's folder.</summary>
    private static string FolderOf(string path)
    {
        var own = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        for (var dir = own; dir is not null; dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(Path.Combine(dir, SceneList.FileName)))
            {
                return dir;
            }
        }
        return own;
    }

    /// <summary>The scene's name, as the scene list has it.</summary>
    public string Name { get; }

    /// <summary>The file as messages name it (relative to the scenes folder when it comes from the scene list).</summary>
    public string FileLabel { get; }

    /// <summary>The file's path on disk; null for a scene held in memory.</summary>
    public string? FullPath { get; }

    /// <summary>Every problem of the file (empty when it is sound). Reads and checks the file the first time.</summary>
    public IReadOnlyList<SceneProblem> Problems => Compiled.Problems;

    /// <summary>True when the file has no problem and builds.</summary>
    public bool IsSound => Compiled.Plan is not null;

    /// <summary>The sprites the file's values name, its parts' included; none when it has a problem.</summary>
    public IReadOnlyList<SpriteAsset> Sprites => Compiled.Plan?.Sprites ?? [];

    /// <inheritdoc/>
    public IReadOnlyList<string> Next { get; }

    /// <summary>True once the file is read and checked (by a use, or by <see cref="Prepare"/> to its end).</summary>
    public bool IsCompiled => done is not null;

    /// <summary>
    /// One piece of reading and checking the file ahead of its first use (the file read, its parse, one root
    /// object, or one component's fields): false once it is done, and then it does nothing. Touches no
    /// engine; the plan and problems are those a use would have found. Called from the thread that uses the
    /// scene (the page's one), as a use from another thread may finish the reading meanwhile.
    /// </summary>
    public bool Prepare() => !compiled.IsValueCreated && Step();

    private (ScenePlan? Plan, IReadOnlyList<SceneProblem> Problems) Finish()
    {
        while (Step())
        {
        }
        return done!.Value;
    }

    private bool Step()
    {
        if (done is not null)
        {
            return false;
        }
        if (compiling is null)
        {
            var (text, unreadable) = read();
            if (text is null)
            {
                done = (null, [unreadable!]);
                return false;
            }
            compiling = start(text);
            return true;
        }
        if (compiling.Step())
        {
            return true;
        }
        done = compiling.Result;
        compiling = null;
        return false;
    }

    private (ScenePlan? Plan, IReadOnlyList<SceneProblem> Problems) Compiled => compiled.Value;

    /// <summary>Reads and checks one scene file without an engine; every problem, or none.</summary>
    /// <param name="path">The file.</param>
    /// <param name="catalog">The component types the file may name.</param>
    /// <param name="sceneName">The name the scene list gives it; the file's "name" is then checked against it.</param>
    public static IReadOnlyList<SceneProblem> Check(string path, ComponentCatalog catalog, string? sceneName = null) =>
        new SceneFile(sceneName ?? NameFromPath(path), path, catalog).Problems;

    /// <summary>"Menus/MainScene.scene.json" gives "MainScene".</summary>
    public static string NameFromPath(string path)
    {
        var file = Path.GetFileName(path);
        const string Suffix = ".scene.json";
        return file.EndsWith(Suffix, StringComparison.Ordinal) ? file[..^Suffix.Length] : Path.GetFileNameWithoutExtension(file);
    }

    /// <summary>
    /// Creates the scene's objects and components in file order, sets their placement, tags and flags, then
    /// assigns the fields and binds the events, so references may point anywhere in the file; last, the
    /// components' own scene-data checks (<see cref="ISceneDataCheck"/>) run. Runs inside a scene build,
    /// where no lifecycle step runs. A file with problems logs them and builds nothing; a component whose
    /// constructor or setter throws, or whose check fails, is logged with its place and the rest is built.
    /// </summary>
    public void Build(Engine engine)
    {
        var (plan, problems) = Compiled;
        if (plan is null)
        {
            foreach (var p in problems)
            {
                engine.Log.Error(p.ToString());
            }
            engine.Log.Error($"Scene \"{Name}\" was not built: {problems.Count} problem{(problems.Count == 1 ? "" : "s")} in {FileLabel}");
            return;
        }
        BuildPlan(engine, plan, p => engine.Log.Error(p.ToString()));
    }

    /// <summary>
    /// Every problem of the file, and for a sound file also those found by building it: constructors or
    /// setters that throw, and the components' own scene-data checks. The build happens in a scratch engine
    /// that never starts, so no lifecycle step runs.
    /// </summary>
    public IReadOnlyList<SceneProblem> CheckAll()
    {
        var (plan, problems) = Compiled;
        if (plan is null)
        {
            return problems;
        }
        var found = new List<SceneProblem>();
        var previous = Engine.Current;
        var scratch = new Engine(new EngineOptions
        {
            Scenes = [new CodeScene(Name, e =>
            {
                var objects = BuildPlan(e, plan, found.Add, needed: true);
                FindUnpairedHandlers(plan, objects, found);
                // Nothing built here may reach a lifecycle step: the objects go before the build ends.
                foreach (var root in e.Roots.ToArray())
                {
                    e.Destroy(root);
                }
            })],
        });
        scratch.Start();
        previous?.MakeCurrent();
        return found;
    }

    /// <summary>A contact handler on an object whose colliders can never pair would never be called.</summary>
    private static void FindUnpairedHandlers(ScenePlan plan, SceneObject[] objects, List<SceneProblem> found)
    {
        for (var i = 0; i < objects.Length; i++)
        {
            var obj = objects[i];
            foreach (var c in obj.Components)
            {
                if (c.Type.HandlesContacts && !ContactTracker.CanEverPair(obj))
                {
                    found.Add(new SceneProblem(plan.Nodes[i].File, obj.Path, c.GetType().Name, "",
                        "handles contacts, but the object's colliders can never pair (a contact needs a collider here and a physics body on one side)"));
                    break;
                }
            }
        }
    }

    /// <summary>
    /// What <see cref="Build"/> does, a little at a time: the rest of the file's reading (as
    /// <see cref="Prepare"/> does it), then one object at a time its creation, its fields and its checks, in
    /// the same order, so the same objects come of it.
    /// </summary>
    public IEnumerable<int> BuildInPieces(Engine engine)
    {
        while (Prepare())
        {
            yield return 0;
        }
        if (Compiled.Plan is not { } plan)
        {
            Build(engine); // logs the file's problems and builds nothing
            yield break;
        }
        var objects = new SceneObject[plan.Nodes.Count];
        foreach (var piece in Building(engine, plan, e => engine.Log.Error(e.ToString()), needed: false, objects))
        {
            yield return piece;
        }
    }

    /// <summary>Builds the plan's objects; they are returned in plan order.</summary>
    // With needed, fields marked needed are checked too: only for check, as reading attributes is dear in the page.
    private SceneObject[] BuildPlan(Engine engine, ScenePlan plan, Action<SceneProblem> report, bool needed = false)
    {
        var objects = new SceneObject[plan.Nodes.Count];
        foreach (var _ in Building(engine, plan, report, needed, objects))
        {
        }
        return objects;
    }

    // The build of a plan into objects (one per node), a node's creation, fields or checks at each step.
    private IEnumerable<int> Building(Engine engine, ScenePlan plan, Action<SceneProblem> report, bool needed, SceneObject[] objects)
    {
        var nodes = plan.Nodes;
        var components = new Component?[nodes.Count][];
        for (var i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            var obj = engine.CreateObject(node.Name, node.Parent < 0 ? null : objects[node.Parent]);
            objects[i] = obj;
            if (node.Tag is not null)
            {
                obj.Tag = node.Tag;
            }
            if (node.Position is { } pos)
            {
                obj.LocalPosition = pos;
            }
            if (node.Rotation is { } rot)
            {
                obj.LocalEuler = rot;
            }
            if (node.Scale is { } scale)
            {
                obj.LocalScale = scale;
            }
            if (!node.Active)
            {
                obj.SetActivation(false);
            }
            var made = new Component?[node.Components.Count];
            for (var j = 0; j < made.Length; j++)
            {
                var cp = node.Components[j];
                try
                {
                    var c = obj.Add(cp.Type);
                    if (!cp.Enabled)
                    {
                        c.Enabled = false;
                    }
                    made[j] = c;
                }
                catch (Exception ex)
                {
                    report(new SceneProblem(cp.File, node.Path, cp.TypeName, "", $"could not be created: {Describe(ex)}"));
                }
            }
            components[i] = made;
            yield return 0;
        }

        var ctx = new BuildContext(objects, components);
        for (var i = 0; i < nodes.Count; i++)
        {
            for (var j = 0; j < nodes[i].Components.Count; j++)
            {
                if (components[i][j] is { } c)
                {
                    Assign(ctx, nodes[i], nodes[i].Components[j], c, report);
                }
            }
            yield return 0;
        }
        for (var i = 0; i < nodes.Count; i++)
        {
            for (var j = 0; j < nodes[i].Components.Count; j++)
            {
                if (needed && components[i][j] is { } built)
                {
                    var np = nodes[i].Components[j];
                    NeededAttribute.Check(built, np.File, nodes[i].Path, np.TypeName, report);
                }
                if (components[i][j] is ISceneDataCheck checkable)
                {
                    var cp = nodes[i].Components[j];
                    try
                    {
                        checkable.CheckSceneData(new SceneDataCheck(cp.File, cp.TypeName, components[i][j]!, report));
                    }
                    catch (Exception ex)
                    {
                        report(new SceneProblem(cp.File, nodes[i].Path, cp.TypeName, "", $"its scene-data check failed: {Describe(ex)}"));
                    }
                }
            }
            yield return 0;
        }
    }

    private void Assign(BuildContext ctx, NodePlan node, ComponentPlan cp, Component c, Action<SceneProblem> report)
    {
        foreach (var (slot, value) in cp.Assignments)
        {
            try
            {
                if (!slot.IsEvent)
                {
                    slot.Set(c, value.Resolve(ctx));
                    continue;
                }
                if (slot.Get(c) is not SceneEvent ev)
                {
                    report(new SceneProblem(cp.File, node.Path, cp.TypeName, slot.Name, "the component holds no event to bind into (it is null)"));
                    continue;
                }
                foreach (var b in ((EventBindings)value).Bindings)
                {
                    if (b.Resolve(ctx) is { } call)
                    {
                        ev.Bind(call);
                    }
                }
            }
            catch (Exception ex)
            {
                report(new SceneProblem(cp.File, node.Path, cp.TypeName, slot.Name, $"could not be set: {Describe(ex)}"));
            }
        }
    }

    private static string Describe(Exception ex)
    {
        var inner = ex is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : ex;
        return $"{inner.GetType().Name}: {inner.Message}";
    }

    private static SceneProblem? ReadFile(string path, string label, out string text)
    {
        try
        {
            text = SceneText.Read(path);
            return null;
        }
        catch (InvalidDataException ex)
        {
            text = "";
            return new SceneProblem(label, "", "", "", ex.Message);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            text = "";
            var why = ex is FileNotFoundException or DirectoryNotFoundException ? "the file does not exist" : $"the file cannot be read: {ex.Message}";
            return new SceneProblem(label, "", "", "", why);
        }
    }
}
