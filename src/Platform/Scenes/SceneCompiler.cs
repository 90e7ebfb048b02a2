using System.Text.Json;
using static Playcare.Platform.SceneJson;

namespace Playcare.Platform;

/// <summary>
/// Reads a scene file into a <see cref="ScenePlan"/>, collecting every problem rather than stopping at the
/// first. Two passes: objects and component types first (<see cref="ObjectReader"/>, with the parts they
/// include), so that field values may refer forward to any object or component of the file; then the
/// field values (<see cref="ValueReader"/>) and bindings (<see cref="BindingReader"/>), each in the scope of
/// the file that wrote it; then the checks of what cannot work (<see cref="SceneChecks"/>).
/// </summary>
internal sealed class SceneCompiler
{
    private readonly FileScope root;
    private readonly SceneProblemList problems = new();
    private readonly PlanObjects plan = new();
    private readonly AssetReader assets;
    private readonly PartIncludes parts;
    private readonly ObjectReader objects;
    private readonly ValueReader values;
    private readonly BindingReader bindings;

    private SceneCompiler(string file, ComponentCatalog catalog, string? folder)
    {
        root = FileScope.Of(file);
        assets = new AssetReader(problems);
        parts = new PartIncludes(folder, catalog, plan, assets, problems);
        objects = new ObjectReader(catalog, plan, parts, problems);
        values = new ValueReader(catalog, plan, assets, problems);
        bindings = new BindingReader(catalog, plan, values, problems);
    }

    /// <summary>
    /// Compiles a file's text. The plan is null when there is any problem; the problems are never null.
    /// </summary>
    /// <param name="file">The file's name for messages.</param>
    /// <param name="json">The file's text.</param>
    /// <param name="catalog">The component types the file may name.</param>
    /// <param name="expectedName">The scene name the scene list gives, checked against the file's "name".</param>
    /// <param name="folder">The scenes folder, against which includes resolve; null when the file may include nothing.</param>
    public static (ScenePlan? Plan, IReadOnlyList<SceneProblem> Problems) Compile(string file, string json, ComponentCatalog catalog, string? expectedName, string? folder = null)
    {
        var run = Start(file, json, catalog, expectedName, folder);
        while (run.Step())
        {
        }
        return run.Result!.Value;
    }

    /// <summary>
    /// The same compile in pieces: each <see cref="Stepwise.Step"/> reads one more root object or one more
    /// component's fields, so that a host with a few idle milliseconds between frames can compile a large
    /// file over many of them. The result is the one <see cref="Compile"/> gives.
    /// </summary>
    public static Stepwise Start(string file, string json, ComponentCatalog catalog, string? expectedName, string? folder = null) =>
        new(new SceneCompiler(file, catalog, folder), json, expectedName);

    /// <summary>A compile under way (see <see cref="Start"/>).</summary>
    internal sealed class Stepwise
    {
        private readonly SceneCompiler c;
        private readonly IEnumerator<ScenePlan?> steps;

        internal Stepwise(SceneCompiler compiler, string json, string? expectedName)
        {
            c = compiler;
            steps = c.Run(json, expectedName).GetEnumerator();
        }

        /// <summary>The plan (null when there is any problem) and the problems, once the last step is done.</summary>
        public (ScenePlan? Plan, IReadOnlyList<SceneProblem> Problems)? Result { get; private set; }

        /// <summary>Does one piece of the compile; false once it is done (and then does nothing).</summary>
        public bool Step()
        {
            if (Result is not null)
            {
                return false;
            }
            ScenePlan? plan = null;
            try
            {
                if (steps.MoveNext())
                {
                    if (steps.Current is null)
                    {
                        return true;
                    }
                    plan = steps.Current;
                }
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // A fault of the loader itself must still not take the player down.
                c.problems.Add(c.root.File, "", "", "", $"the loader failed: {ex.GetType().Name}: {ex.Message}");
            }
            steps.Dispose();
            c.parts.Dispose();
            Result = (c.problems.Added == 0 ? plan : null, c.problems);
            return false;
        }
    }

    // Yields null after each piece, and the plan last; ends without it where the file cannot be read on.
    private IEnumerable<ScenePlan?> Run(string text, string? expectedName)
    {
        var file = root.File;
        var json = BrokenText.Check(text, file, problems);
        // The text's check and its UTF-8 bytes are a piece of their own, so that the parse, the dearest piece
        // of a large file, is the only work of its piece.
        var utf8 = System.Text.Encoding.UTF8.GetBytes(json);
        yield return null;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(utf8, ReadOptions);
        }
        catch (JsonException ex)
        {
            problems.Add(file, "", "", "", NotJson(ex));
            yield break;
        }
        using (doc)
        {
            yield return null; // the parse is the dearest piece of a large file; its assets come next
            var top = doc.RootElement;
            if (top.ValueKind != JsonValueKind.Object)
            {
                problems.Add(file, "", "", "", $"expected an object with \"objects\", got {Describe(top)}");
                yield break;
            }
            var name = expectedName ?? "";
            foreach (var p in top.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "name":
                        if (p.Value.ValueKind != JsonValueKind.String || p.Value.GetString()!.Length == 0)
                        {
                            problems.Add(file, "", "", "name", $"expected the scene name, got {Describe(p.Value)}");
                        }
                        else if (expectedName is not null && p.Value.GetString() != expectedName)
                        {
                            problems.Add(file, "", "", "name", $"the file names its scene \"{p.Value.GetString()}\", the scene list \"{expectedName}\"");
                        }
                        else
                        {
                            name = p.Value.GetString()!;
                        }
                        break;
                    case "assets":
                        assets.Read(p.Value, root);
                        break;
                    case "objects":
                        break;
                    default:
                        problems.Add(file, "", "", p.Name, $"unknown key \"{p.Name}\" (a scene file has \"name\", \"assets\" and \"objects\")");
                        break;
                }
            }
            yield return null;
            if (top.TryGetProperty("objects", out var list) && IsList(problems, file, list, "", "objects", "objects"))
            {
                var i = 0;
                foreach (var o in list.EnumerateArray())
                {
                    objects.ReadObject(o, -1, "", i++, root);
                    yield return null;
                }
            }
            SceneChecks.HasObjects(top, file, problems);
            // By index: the list is the plan's own, and nothing adds to it once the objects are read.
            for (var k = 0; k < plan.Pending.Count; k++)
            {
                ReadFields(plan.Pending[k]);
                yield return null;
            }
            SceneChecks.AnimationEvents(plan.Nodes, values.AnimatorClips, problems);
            SceneChecks.HitScales(plan.Nodes, file, problems);
            yield return new ScenePlan { SceneName = name, Nodes = plan.Nodes, Sprites = values.Sprites };
        }
    }

    /// <summary>A component's field values, with those that including files give in place of the part's.</summary>
    private void ReadFields(PendingComponent pc)
    {
        var fields = ComponentFields.Of(pc.Plan.Type);
        foreach (var p in pc.Json.EnumerateObject())
        {
            if (p.Name is "type" or "enabled")
            {
                continue;
            }
            if (pc.TakeOverride(p.Name) is { } given)
            {
                ReadField(pc, fields, given.Field, given.Value, given.Scope);
                continue;
            }
            ReadField(pc, fields, p.Name, p.Value, pc.Scope);
        }
        // Fields that the part leaves out and an including file sets come after the part's own.
        while (pc.TakeOverride(null) is { } added)
        {
            ReadField(pc, fields, added.Field, added.Value, added.Scope);
        }
    }

    /// <summary>Reads one field's value in the scope of the file that wrote it.</summary>
    private void ReadField(PendingComponent pc, ComponentFields fields, string name, JsonElement value, FileScope writtenIn)
    {
        var at = new Where(pc.Node, plan.Nodes[pc.Node].Path, pc.Plan.TypeName, name);
        var slot = fields.Find(name);
        if (slot is null)
        {
            if (fields.IsReadOnly(name))
            {
                problems.Add(writtenIn.File, at, $"\"{name}\" cannot be set from scene data: it is read-only");
            }
            else
            {
                var near = name == "Enabled" ? "enabled" : fields.NearName(name);
                problems.Add(writtenIn.File, at, near is null ? $"unknown field \"{name}\"" : $"unknown field \"{name}\" (did you mean \"{near}\"?)");
            }
            return;
        }
        SceneChecks.Duration(slot, value, at, writtenIn.File, problems);
        var planned = slot.IsEvent ? bindings.Read(value, at, writtenIn) : values.Read(value, slot.Type, at, pc.Plan.Type, writtenIn);
        if (planned is not null)
        {
            pc.Plan.Assignments.Add(new Assignment(slot, planned));
        }
    }
}
