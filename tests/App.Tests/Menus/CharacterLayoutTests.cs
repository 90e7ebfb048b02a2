using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Tests.Menus;

/// <summary>The character menu as a child first sees it, once its list is shown and its scroll glide is done.</summary>
public class CharacterLayoutTests
{
    private static (HeadlessHost Host, SceneObject[] Friends) Opened()
    {
        var host = HeadlessHost.FromFolder(AppInfo.ScenesFolder, new HostOptions { StartScene = "Selection1", Assemblies = [AppInfo.Assembly] });
        host.Driver.RunSeconds(2.5f);
        var friends = new SceneObject[selection1.CharacterCount];
        for (var i = 0; i < friends.Length; i++)
        {
            friends[i] = host.Driver.Find($"/Canvas/CharacterList/Content/{i}");
        }
        return (host, friends);
    }

    private static (Vector2 Min, Vector2 Max) Bounds(SceneObject o)
    {
        var half = o.Get<UiRect>()!.Size * new Vector2(o.WorldScale.X, o.WorldScale.Y) / 2f;
        var at = new Vector2(o.WorldPosition.X, o.WorldPosition.Y);
        return (at - half, at + half);
    }

    [Fact]
    public void All_four_friends_are_in_view_on_a_phone_side_by_side_inside_the_list()
    {
        var (host, friends) = Opened();
        var list = Bounds(host.Driver.Find("/Canvas/CharacterList"));
        var camera = host.Driver.Find("/Main Camera").Get<Camera>()!;
        // The game's view is 16:9 on every screen; a phone sideways letterboxes it.
        var view = new Vector2(camera.OrthographicSize * 16f / 9f, camera.OrthographicSize);
        var right = float.NegativeInfinity;
        foreach (var f in friends)
        {
            var (min, max) = Bounds(f);
            Assert.True(min.X >= -view.X && max.X <= view.X && min.Y >= -view.Y && max.Y <= view.Y, $"{f.Path} spans {min}..{max}, the view ±{view}");
            Assert.True(min.X >= list.Min.X && max.X <= list.Max.X, $"{f.Path} spans {min.X}..{max.X} of the list's {list.Min.X}..{list.Max.X}");
            Assert.True(min.X >= right, $"{f.Path} overlaps the friend before it");
            right = max.X;
        }
    }

    [Fact]
    public void Each_friend_blinks_with_eyes_over_its_own_and_takes_presses_through_them()
    {
        var (_, friends) = Opened();
        foreach (var f in friends)
        {
            var blink = f.Get<EyeClose>();
            Assert.NotNull(blink);
            Assert.Same(f, blink!.closeEye!.Parent);
            Assert.False(blink.closeEye.Get<Image>()!.HitTarget);
        }
    }
}
