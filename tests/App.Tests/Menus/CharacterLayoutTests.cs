/*
 * Checks the layout and press behaviour of the characters in the shipped Selection1 scene. Each
 * test calls Opened for a fresh headless host that has already run 2.5 seconds, together with the
 * list's entries in index order. The layout test turns objects into world rectangles through
 * Bounds, and the others read scales and blink parts directly. No state is shared between tests,
 * so a drag or press in one can't disturb another.
 */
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

    /// <summary>
    /// Takes the world position as the rectangle's centre and ignores rotation. A 200 by 100 rect
    /// at world scale 0.01 has half extents (1, 0.5), so at (3, 0) it spans (2, -0.5) to (4, 0.5).
    /// </summary>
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
        // OrthographicSize is half the view's height, so a size of 5 gives limits of ±8.89 by ±5.
        // The comparison below is symmetric about zero and so relies on the camera standing at the
        // origin in x and y.
        var camera = host.Driver.Find("/Main Camera").Get<Camera>()!;
        // The game's view is 16:9 on every screen; a phone sideways letterboxes it.
        var view = new Vector2(camera.OrthographicSize * 16f / 9f, camera.OrthographicSize);
        // Negative infinity lets the first friend pass. Each later one must start at or beyond the
        // right edge of the one before, so index order must also run from left to right.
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
            // The eyes lie over the character as its child, so as a hit target they would catch
            // the press meant for it.
            Assert.False(blink.closeEye.Get<Image>()!.HitTarget);
        }
    }

    [Fact]
    public void No_friend_is_drawn_larger_than_the_others_until_one_is_dragged_onto_the_centre_marker()
    {
        var (host, friends) = Opened();
        Assert.All(friends, f => Assert.Equal(Vector3.One, f.LocalScale));
        var d = host.Driver;

        d.PressOn(friends[1]);
        d.DragTo(d.Find("/Canvas/CharacterList/Finish").WorldPosition, 20);
        d.Release();
        d.RunSeconds(1f);
        // The dragged friend keeps scale 1 and stands out only because the others shrink to 0.8.
        Assert.Equal(Vector3.One, friends[1].LocalScale);
        Assert.All(friends.Where(f => f != friends[1]), f => Assert.Equal(new Vector3(0.8f), f.LocalScale));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_pressed_friend_swells_for_a_moment_and_stays_one_among_equals(int friend)
    {
        var (host, friends) = Opened();
        host.Driver.Click(friends[friend].Path);
        host.Driver.RunSeconds(0.5f); // the punch is over; the scene loads at 1 s
        Assert.Equal("Selection1", host.Engine.Scenes.ActiveName);
        Assert.All(friends, f => Assert.Equal(Vector3.One, f.LocalScale));
    }
}
