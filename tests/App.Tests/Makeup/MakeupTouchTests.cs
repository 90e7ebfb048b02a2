using System.Numerics;
using Playcare.App.Scenes.Makeup;

namespace Playcare.App.Tests.Makeup;

/// <summary>
/// Each make-up tool works where its working end touches the face: held with that end just beside its
/// spots it changes nothing; on a spot it works there.
/// </summary>
public class MakeupTouchTests
{
    /// <summary>Fingertip distances (world units) below the lowest spot of the set: about 30 and 0 pixels of a 720-pixel screen.</summary>
    private const float Beside = 0.38f;

    /// <summary>A tool: its category, its object's path, its mask set, the brush that paints the set (for a wipe, the layer it wipes).</summary>
    public sealed record Tool(int Category, string Path, int Set, string Brush, Action<level4, Playcare.Platform.SceneObject>? Bake = null)
    {
        public override string ToString() => Path[(Path.LastIndexOf('/') + 1)..];
    }

    private static readonly Tool[] Tools =
    [
        new(1, "/Brushes/brushBlush", 1, "brushBlush"),
        new(2, "/Brushes/brushShadow", 2, "brushShadow"),
        new(3, "/Brushes/brushLip", 3, "brushLip"),
        new(4, "/Brushes/brushLiner", 4, "brushLiner"),
        new(5, "/Brushes/brushLash", 5, "brushLash"),
        new(6, "/Brushes/brushEyebrow", 6, "brushEyebrow"),
        new(7, "/Brushes/brushBlush2", 1, "brushBlush2"),
        new(8, "/Brushes/brushLip2", 3, "brushLip2"),
        new(7, MakeupRig.Tools + "/cotton", 1, "brushBlush2", static (s, o) => s.BlushOnApply2(o)),
        new(8, MakeupRig.Tools + "/gRemover", 3, "brushLip2", static (s, o) => s.LipsTickApply2(o)),
    ];

    public static TheoryData<int, float, bool> Cases()
    {
        var data = new TheoryData<int, float, bool>();
        for (var i = 0; i < Tools.Length; i++)
        {
            data.Add(i, Beside, false);
            data.Add(i, 0f, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_tool_works_only_where_its_working_end_touches(int index, float below, bool works)
    {
        var tool = Tools[index];
        var rig = MakeupRig.Ready();
        rig.Choose(tool.Category, 1);
        var brush = rig.Find("/Brushes/" + tool.Brush);
        rig.Play.FramesUntil(() => brush.IsActiveSelf, 20);
        rig.Frames(6);
        var spots = rig.Scene.MaskSet(tool.Set).Select(o => o!).ToArray();
        if (tool.Bake is { } apply)
        {
            foreach (var spot in spots.Skip(1))
            {
                apply(rig.Scene, spot);
            }
            rig.Frames(40);
        }
        var obj = rig.Find(tool.Path);
        // The lowest spot, reached from the side along a line below the whole set, so no spot is passed on the way.
        var target = spots.MinBy(s => s.WorldPosition.Y)!.WorldPosition;
        var y = target.Y - below;
        rig.Play.Press(obj);
        rig.Play.DragTo(new Vector3(target.X + 3.5f, spots.Min(s => s.WorldPosition.Y) - Beside - 0.6f, 0f), 10);
        rig.Play.DragTo(new Vector3(target.X + 3.5f, y, 0f), 6);
        rig.Play.DragTo(new Vector3(target.X, y, 0f), 20);
        rig.Frames(3);
        Assert.Equal(works, rig.Scene.MaskCounter > 0);
    }
}
