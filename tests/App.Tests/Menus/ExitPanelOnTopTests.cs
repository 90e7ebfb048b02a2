using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Tests.Menus;

/// <summary>
/// The quit question is drawn above everything in every game scene: whatever moment of its walkthrough the
/// back key comes at (nothing held, a tool held, a tool gliding home, a stage's end), no drawn item outside the
/// exit-dialog object comes after the dialog's panel in draw order.
/// </summary>
public class ExitPanelOnTopTests
{
    private static readonly string[] Menus = ["MainScene", "Selection1", "Selection2", "SelectioN", "DragKitDemo"];

    public static TheoryData<string> GameScenes =>
        [.. WalkthroughRegistry.Discover(AppInfo.Assembly).Scenes.Where(s => !Menus.Contains(s))];

    [Theory]
    [MemberData(nameof(GameScenes))]
    public void Nothing_outside_the_quit_panel_is_drawn_above_its_backdrop(string scene)
    {
        var host = HeadlessHost.FromFolder(AppInfo.ScenesFolder, new HostOptions { StartScene = scene, Assemblies = [AppInfo.Assembly] });
        host.Engine.Trace.Sink = null;
        var list = new RenderList();
        var frames = 0;
        var looks = 0;
        string? first = null;
        host.Driver.FrameDone += _ =>
        {
            // Every 7th frame: often enough to meet each held and gliding tool of the walk.
            if (++frames % 7 != 0 || first is not null || ExitPanel.Instance is not { } panel)
            {
                return;
            }
            var dialog = panel.Object.GetChild(0);
            var parked = dialog.LocalPosition;
            dialog.LocalPosition = Vector3.Zero;
            list.Build(host.Engine);
            dialog.LocalPosition = parked;
            looks++;
            first = Above(list, panel.Object, dialog);
        };
        Assert.True(WalkthroughRegistry.Discover(AppInfo.Assembly).Find(scene)!.Play(host.Driver), string.Join("\n", host.Engine.Log.Lines));
        Assert.True(first is null, $"{scene}: {first}");
        Assert.True(looks > 10);
    }

    private static string? Above(RenderList list, SceneObject panel, SceneObject dialog)
    {
        var inside = new Dictionary<int, bool>();
        var stack = new Stack<SceneObject>([panel]);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            inside[unchecked((int)o.Id)] = true;
            foreach (var c in o.Children)
            {
                stack.Push(c);
            }
        }
        var backdrop = -1;
        for (var i = 0; i < list.Count; i++)
        {
            var it = list.Items[i];
            if (backdrop < 0)
            {
                if (it.ObjectId == unchecked((int)dialog.Id))
                {
                    backdrop = i;
                }
            }
            else if (!inside.ContainsKey(it.ObjectId))
            {
                return $"frame {list.Frame}: object {it.ObjectId} ({it.Kind} \"{it.Sprite?.Name}\" \"{it.Text}\", order {it.SortingOrder}, z {it.Z}) is drawn above the panel";
            }
        }
        return backdrop < 0 ? $"frame {list.Frame}: the panel is not drawn" : null;
    }
}
