using Playcare.App.Scenes.Braces;
using Playcare.App.Scenes.Cake;
using Playcare.App.Scenes.Cavity;
using Playcare.App.Scenes.Checkup;
using Playcare.App.Scenes.Makeup;
using Playcare.App.Scenes.Salon.DressUp;
using Playcare.App.Scenes.Salon.NailArt;
using Playcare.App.Scenes.Salon.Spa;
using Playcare.App.Scenes.Stages;
using Playcare.App.Scenes.Tiny;
using Playcare.Platform;

namespace Playcare.App.Tests.Stages;

/// <summary>
/// Every scene's drag script takes its stage lock, glide flag and glide goal from the scene file by their
/// names, though the shared base holds them: the checker knows them (and hints at a misspelt one), and the
/// value the file gives is the one the drag state reads, so no script hides them with fields of its own.
/// </summary>
public class DragToolFieldTests
{
    private static readonly ComponentCatalog Catalog = new(typeof(AppInfo).Assembly, typeof(Tiny).Assembly);

    public static TheoryData<string> Scripts =>
    [
        nameof(level1DragTool), nameof(level2DragTool), nameof(level3DragTool), nameof(level4DragTool),
        nameof(level5DragTool), nameof(Drag), nameof(Drag2), nameof(Drag3), nameof(TinyDragTool),
    ];

    private static string Scene(string script, string fields) => $$"""
        {
          "objects": [
            { "name": "Main Camera", "pos": [0, 0, -10], "components": [ { "type": "Camera", "IsMain": true } ] },
            { "name": "tool", "components": [ { "type": "{{script}}", {{fields}} } ] }
          ]
        }
        """;

    [Theory]
    [MemberData(nameof(Scripts))]
    public void The_checker_knows_the_shared_fields_by_their_names(string script)
    {
        var right = SceneFile.FromText("Tools", Scene(script, "\"isStop\": true, \"isDone\": false, \"startPos\": [1, 2, 0]"), Catalog).CheckAll();
        // (The salon scripts' contact duty is not this fixture's: it gives them no collider.)
        Assert.DoesNotContain(right, p => p.ToString().Contains("field", StringComparison.Ordinal));
        var misspelt = SceneFile.FromText("Tools", Scene(script, "\"isstop\": true"), Catalog).CheckAll();
        Assert.Contains(misspelt, p => p.ToString().Contains("unknown field \"isstop\" (did you mean \"isStop\"?)", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void The_files_stage_lock_is_the_one_the_drag_state_reads(string script)
    {
        var file = SceneFile.FromText("Tools", Scene(script, "\"isStop\": true"), Catalog);
        var host = new HeadlessHost([file], new HostOptions { Assemblies = [typeof(AppInfo).Assembly, typeof(Tiny).Assembly], StartScene = "Tools" });
        host.Driver.RunFrames(2);
        var drag = host.Driver.Get<IDragState>("/tool");
        Assert.True(drag.StageLocked);
        drag.StageLocked = false;
        Assert.Equal(false, drag.GetType().GetField("isStop")!.GetValue(drag));
    }
}
