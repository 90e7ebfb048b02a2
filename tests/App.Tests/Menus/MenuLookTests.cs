/*
 * Loads shipped menu scenes into a headless host and checks their layout as numbers. Both tests go
 * through Menu, which starts the scene and lets it settle, and then read sizes and positions from
 * the objects found by path.
 */
using Playcare.Platform;

namespace Playcare.App.Tests.Menus;

/// <summary>What the shipped menus show a child: no bar that moves nothing, no empty band under the cards.</summary>
public class MenuLookTests
{
    private static PlayerDriver Menu(string scene)
    {
        var host = HeadlessHost.FromFolder(AppInfo.ScenesFolder, new HostOptions
        {
            StartScene = scene,
            Assemblies = [typeof(MainController).Assembly],
        });
        // Selection1 shows its list at 0.5 s and then glides its bar for 1.8 s, so 0.92 is reached
        // at about 2.3 s. A shorter run would read a value on the way.
        host.Driver.RunSeconds(2.5f);
        return host.Driver;
    }

    [Theory]
    [InlineData("Selection1", "/Canvas/CharacterList/Bar", 0.92f)]
    [InlineData("Selection2", "/Canvas/LevelBar", 0f)]
    public void A_scroll_bar_whose_list_fits_its_view_is_not_drawn_and_keeps_its_value(string scene, string path, float value)
    {
        var d = Menu(scene);
        var bar = d.Find(path).Get<ScrollBar>()!;
        var view = bar.View!.Object.Get<UiRect>()!.Size;
        var content = bar.View.Content!.Get<UiRect>()!.Size;
        Assert.True(content.X <= view.X, "the list fits its view: the bar has nothing to scroll");
        Assert.False(bar.Object.Get<Image>()!.Enabled);
        Assert.Equal(value, bar.Value, 3);
    }

    [Theory]
    [InlineData("SelectioN", "/Canvas/LevelList/Content")]
    [InlineData("Selection2", "/Canvas/LevelList/Content")]
    public void The_menu_cards_reach_into_the_lower_part_of_the_screen(string scene, string content)
    {
        var d = Menu(scene);
        // Starting at the largest float makes a list without cards fail the check below instead of
        // passing it.
        var lowest = float.MaxValue;
        foreach (var card in d.Find(content).Children)
        {
            lowest = MathF.Min(lowest, d.PointOn(card).Y - (card.Get<UiRect>()!.Size.Y / 2));
        }
        Assert.True(lowest < d.Engine.Screen.Height * 0.3f, $"the cards end {lowest} px above the bottom, leaving an empty band");
    }
}
