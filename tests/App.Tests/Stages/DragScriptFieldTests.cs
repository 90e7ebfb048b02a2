using System.Reflection;
using Playcare.App.Scenes.Braces;
using Playcare.App.Scenes.Cavity;
using Playcare.App.Scenes.Checkup;

namespace Playcare.App.Tests.Stages;

/// <summary>The tool scenes' drag scripts carry the same scene-data fields, in the same order, for scene data to bind.</summary>
public class DragScriptFieldTests
{
    private static readonly string[] Shared = ["order", "dragged", "temp", "TempParent", "itemOrder", "tempSprite"];

    [Theory]
    [InlineData(typeof(level1DragTool))]
    [InlineData(typeof(level2DragTool))]
    [InlineData(typeof(level3DragTool))]
    public void Every_tool_scene_drag_script_has_the_shared_fields_in_order(Type script)
    {
        var fields = script.GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name).Where(Shared.Contains).ToArray();
        Assert.Equal(Shared, fields);
    }
}
