/*
 * Plays the way from the character menu into the dress-up on the shipped scenes, without a
 * display, once for each of four friends. The card's picture is noted in the menu, the card is
 * clicked, and after the scene change four body parts are compared with it. Parts are matched by
 * sprite name and by skin colour, which must occur as a fill in both picture files.
 */
using Playcare.Platform;

namespace Playcare.App.Tests.Characters;

/// <summary>The friend picked in the character menu is the one the dress-up shows: the same face, the same skin.</summary>
public class ChosenFriendTests
{
    /// <summary>The skin every picture of a friend's body shows: the fill its fallback colour names.</summary>
    private static string Skin(SpriteAsset sprite)
    {
        var c = sprite.Color;
        // Channels run from 0 to 1 and become two hex digits each; a channel of 1 gives 255 and so
        // "ff".
        return $"#{(int)MathF.Round(c.R * 255):x2}{(int)MathF.Round(c.G * 255):x2}{(int)MathF.Round(c.B * 255):x2}";
    }

    private static string Art(string picture) => File.ReadAllText(Path.Combine(AppInfo.ScenesFolder, picture));

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_dress_up_shows_the_friend_picked_with_the_skin_of_the_friends_card(int friend)
    {
        var store = new KeyValueStore();
        // The level has to be in the store before the host starts, since the pick is expected to
        // lead to it.
        store.SetString(selection2.LevelKey, "level6");
        var host = HeadlessHost.FromFolder(AppInfo.ScenesFolder, new HostOptions { StartScene = "Selection1", Store = store, Assemblies = [AppInfo.Assembly] });
        var d = host.Driver;
        d.RunSeconds(2.5f);
        // The card is read before the click, while its scene is still the active one.
        var card = d.Find($"/Canvas/CharacterList/Content/{friend}").Get<Image>()!.Sprite!;
        d.Click($"/Canvas/CharacterList/Content/{friend}");
        d.RunSeconds(1.5f);
        Assert.Equal("level6", host.Engine.Scenes.ActiveName);

        var cardArt = Art(card.Picture);
        foreach (var (path, picture) in new[] { ("/Character/body", "body"), ("/Character/head", "head"), ("/Character/head/neck", "neck"), ("/Character/head/eyesShut", "closedEyes") })
        {
            var sprite = d.Find(path).Get<SpriteRenderer>()!.Sprite!;
            Assert.Equal($"{picture}{friend}", sprite.Name);
            var skin = Skin(sprite);
            Assert.Contains($"fill=\"{skin}\"", Art(sprite.Picture), StringComparison.OrdinalIgnoreCase);
            Assert.Contains($"fill=\"{skin}\"", cardArt, StringComparison.OrdinalIgnoreCase);
        }
    }
}
