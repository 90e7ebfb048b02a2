/*
 * Boots the shipped Selection1 scene headless, drags one entry of its list a unit to the right and
 * lets go, then compares where the entry and the list ended with positions read before the press.
 */
using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Tests.Menus;

/// <summary>The shipped character menu, played through the driver: a character dragged in the scrolling list.</summary>
public class CharacterDragTests
{
    [Fact]
    public void A_dragged_character_glides_back_to_its_place_and_the_list_stays_where_it_stood()
    {
        var host = HeadlessHost.FromFolder(AppInfo.ScenesFolder, new HostOptions
        {
            StartScene = "Selection1",
            Assemblies = [typeof(MainController).Assembly],
        });
        var d = host.Driver;
        d.RunSeconds(2.5f);
        d.Click("/Canvas/AdBackdrop/CloseButton");
        var character = d.Find("/Canvas/CharacterList/Content/2");
        var list = d.Find("/Canvas/CharacterList/Content");
        var place = character.WorldPosition;
        var listAt = list.LocalPosition;

        d.PressOn(character);
        d.DragTo(place + new Vector3(1f, 0f, 0f), 10);
        d.Release();
        d.RunSeconds(1f);

        // The list must match exactly, as any scroll caused by the drag would shift it, while the
        // character may end within 0.001 units of its place.
        Assert.Equal(listAt, list.LocalPosition);
        Assert.True(Vector3.Distance(place, character.WorldPosition) < 1e-3f, $"the character sits at {character.WorldPosition}, its place is {place}");
    }
}
