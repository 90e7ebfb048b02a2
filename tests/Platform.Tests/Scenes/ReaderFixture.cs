using System.Text.Json;

namespace Playcare.Platform.Tests.Scenes;

/// <summary>
/// A plan of six objects put together by hand, as the first pass would leave it, with the scopes of the
/// scene file, of a part included by /A, and of a part that took an entry's place; and the readers over it.
/// </summary>
internal sealed class ReaderFixture
{
    public const string SceneFile = "T.scene.json";

    public ReaderFixture()
    {
        Scene = FileScope.Of(SceneFile);
        Under = new FileScope("Parts/tool.part.json, included by T.scene.json", "/A", includer: 0, Scene) { First = 1, End = 2 };
        InPlace = new FileScope("Parts/panel.part.json, included by T.scene.json", "", includer: -1, Scene) { First = 2, End = 5 };
        Add("/A", -1, Scene, typeof(Kinds), typeof(Kinds), typeof(Listener));
        Add("/A/tip", 0, Under, typeof(SpriteRenderer), typeof(Listener));
        Add("/Panel", -1, InPlace, typeof(Listener));
        Add("/Panel/Twin", 2, InPlace);
        Add("/Panel/Twin", 2, InPlace);
        Add("/B", -1, Scene, typeof(Listener), typeof(OtherListener));
        Assets = new AssetReader(Problems);
        Values = new ValueReader(SceneFileTests.Catalog, Plan, Assets, Problems);
        Bindings = new BindingReader(SceneFileTests.Catalog, Plan, Values, Problems);
    }

    public SceneProblemList Problems { get; } = new();

    public PlanObjects Plan { get; } = new();

    public AssetReader Assets { get; }

    public ValueReader Values { get; }

    public BindingReader Bindings { get; }

    /// <summary>The scene file's own scope.</summary>
    public FileScope Scene { get; }

    /// <summary>A part included by /A, which brought /A/tip.</summary>
    public FileScope Under { get; }

    /// <summary>A part in an entry's place, which brought /Panel and its two children called Twin.</summary>
    public FileScope InPlace { get; }

    /// <summary>The scope a test names: "scene", "under" or "in place".</summary>
    public FileScope ScopeNamed(string name) => name switch
    {
        "scene" => Scene,
        "under" => Under,
        _ => InPlace,
    };

    /// <summary>The one problem reported, as it prints, or the empty string when there is none.</summary>
    public string OnlyProblem() => Problems.Count == 0 ? "" : Assert.Single(Problems).ToString();

    /// <summary>
    /// A value as it builds, against a component made for each planned one: "object /B", "/A/tip SpriteRenderer #0",
    /// "1.5", or for bindings the calls, "/A Listener #2: Set(Int) 1".
    /// </summary>
    public string Render(PlannedValue value)
    {
        var made = new Component?[Plan.Nodes.Count][];
        for (var n = 0; n < made.Length; n++)
        {
            made[n] = [.. Plan.Nodes[n].Components.Select(c => (Component?)Activator.CreateInstance(c.Type))];
        }
        var ctx = new BuildContext(new SceneObject[Plan.Nodes.Count], made);
        return value switch
        {
            ObjectRef o => $"object {Plan.Nodes[o.Node].Path}",
            ComponentRef => Named(value.Resolve(ctx)),
            EventBindings e => string.Join("; ", e.Bindings.Select(b => b.Resolve(ctx) is { } call ? Call(call) : "?")),
            _ => value.Resolve(ctx) switch
            {
                null => "null",
                IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
                var other => other.ToString() ?? "",
            },
        };

        string Call(BoundCall call)
        {
            var c = call.Constant;
            var constant = !call.HasConstant ? "" : c.Kind switch
            {
                ArgKind.String => $" \"{c.Text}\"",
                ArgKind.Int => $" {c.Int}",
                ArgKind.Float => $" {c.Float.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
                ArgKind.Bool => $" {c.Bool}",
                ArgKind.Object => " object",
                _ => " " + Named(c.Comp),
            };
            return $"{Named(call.Target)}: {call.Method.Name}({call.Method.Arg}){constant}";
        }

        string Named(object? component)
        {
            for (var n = 0; n < made.Length; n++)
            {
                var i = Array.IndexOf(made[n], component);
                if (i >= 0)
                {
                    return $"{Plan.Nodes[n].Path} {Plan.Nodes[n].Components[i].TypeName} #{i}";
                }
            }
            return "?";
        }
    }

    /// <summary>A JSON value that stays readable for the life of the test run.</summary>
    public static JsonElement Json(string text)
    {
        using var doc = JsonDocument.Parse(text);
        return doc.RootElement.Clone();
    }

    private void Add(string path, int parent, FileScope scope, params Type[] components)
    {
        var node = new NodePlan { Name = path[(path.LastIndexOf('/') + 1)..], Path = path, Parent = parent, File = scope.File };
        foreach (var type in components)
        {
            node.Components.Add(new ComponentPlan { Type = type, TypeName = type.Name, File = scope.File });
        }
        Plan.Add(node);
    }
}
