using Playcare.Platform;

namespace Playcare.App.Tests;

/// <summary>
/// The render list lists an unchanged object from its items of last time. Over every shipped walkthrough,
/// frame by frame, that list must be the one a new list makes: any drawn state whose change does not mark
/// its object (a colour, a picture, a group's alpha, a placement) shows up here as a stale item.
/// </summary>
public class KeptRenderItemsTests
{
    public static TheoryData<string> Scenes => [.. WalkthroughRegistry.Discover(AppInfo.Assembly).Scenes];

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_frame_of_the_walkthrough_lists_what_a_fresh_list_does(string scene)
    {
        var host = HeadlessHost.FromFolder(AppInfo.ScenesFolder, new HostOptions { StartScene = scene, Assemblies = [AppInfo.Assembly] });
        host.Engine.Trace.Sink = null;
        var kept = new RenderList();
        var frames = 0;
        string? first = null;
        host.Driver.FrameDone += _ =>
        {
            kept.Build(host.Engine);
            var fresh = new RenderList();
            fresh.Build(host.Engine);
            frames++;
            first ??= Difference(kept, fresh);
        };
        Assert.True(WalkthroughRegistry.Discover(AppInfo.Assembly).Find(scene)!.Play(host.Driver), string.Join("\n", host.Engine.Log.Lines));
        Assert.True(first is null, $"{scene}: {first}");
        Assert.True(frames > 0);
    }

    private static string? Difference(RenderList kept, RenderList fresh)
    {
        if (kept.Count != fresh.Count || !kept.Clips.SequenceEqual(fresh.Clips))
        {
            return $"frame {fresh.Frame}: {kept.Count} items and {kept.Clips.Length} clips kept, {fresh.Count} and {fresh.Clips.Length} fresh";
        }
        for (var i = 0; i < fresh.Count; i++)
        {
            var (a, b) = (kept.Items[i], fresh.Items[i]);
            // Field by field, a float's NaN equal to itself: the struct's own equality.
            if (!a.Equals(b))
            {
                return $"frame {fresh.Frame}, item {i} (object {b.ObjectId}, {b.Kind}): kept at {a.Origin} {a.Color} \"{a.Sprite?.Name}\" \"{a.Text}\" order {a.SortingOrder} z {a.Z}, fresh at {b.Origin} {b.Color} \"{b.Sprite?.Name}\" \"{b.Text}\" order {b.SortingOrder} z {b.Z}";
            }
        }
        return null;
    }
}
