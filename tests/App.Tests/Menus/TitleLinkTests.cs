/*
 * Runs the shipped title with a chosen store link and follows a press on Like or More through the
 * grown-up check to the opened address. Title puts the link into the engine's services and hands
 * back the driver, the engine and the check. The tests read the digits asked for from the check,
 * tap the matching keys and look at App.OpenedUrls, which records what would have left the game.
 * Wrong digits, the rest after them and cancelling must leave that list empty.
 */
using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Tests.Menus;

/// <summary>
/// The shipped title's Like and More buttons: without a link dimmed and not pressable; with one, the link
/// opens only once a grown-up has tapped the digits the check writes in words.
/// </summary>
public class TitleLinkTests
{
    private const string Link = "https://apps.example.com/publisher/playcare";
    /// <summary>
    /// The digit is appended to this path, so Keys + 4 finds the key named Key4. The keys run from
    /// 1 to 9.
    /// </summary>
    private const string Keys = "/GrownUpCheck/Panel/Box/Key";

    private static (PlayerDriver Driver, Engine Engine, GrownUpCheck Check) Title(string link)
    {
        var host = HeadlessHost.FromFolder(AppInfo.ScenesFolder, new HostOptions
        {
            StartScene = "MainScene",
            Assemblies = [typeof(MainController).Assembly],
            Services = h => h.Engine.Services.Set(new AdsSettings { StoreLink = link }),
        });
        // Gives the title time to settle; its Play button alone slides for 1 s.
        host.Driver.RunSeconds(1.5f);
        return (host.Driver, host.Engine, host.Driver.Find("/GrownUpCheck").Get<GrownUpCheck>()!);
    }

    private static void TypeAsked(PlayerDriver d, GrownUpCheck check)
    {
        // Copied before the first tap, because the taps act on the check whose digits are being
        // read.
        var digits = check.Asked.ToArray();
        foreach (var digit in digits)
        {
            d.Click(Keys + digit);
        }
    }

    [Fact]
    public void Without_a_link_Like_and_More_are_dimmed_and_take_no_press()
    {
        var (d, e, check) = Title("");
        foreach (var path in new[] { "/Canvas/RateButton", "/Canvas/MoreButton" })
        {
            var button = d.Find(path);
            Assert.False(button.Get<Button>()!.Interactable);
            Assert.Equal(MainController.NoLinkAlpha, button.Get<Image>()!.Color.A);
            // Taken after the scene has settled, so the comparison below covers just this one
            // click.
            var log = e.Log.Count;
            d.Click(path);
            d.RunSeconds(0.2f);
            Assert.Equal(log, e.Log.Count); // not pressable: nothing silent, nothing logged
            Assert.False(check.Asking);
        }
        Assert.Empty(e.App.OpenedUrls);
    }

    [Theory]
    [InlineData("/Canvas/RateButton")]
    [InlineData("/Canvas/MoreButton")]
    public void A_link_opens_only_after_the_digits_written_in_words_are_tapped(string path)
    {
        var (d, e, check) = Title(Link);
        Assert.True(d.Find(path).Get<Button>()!.Interactable);
        d.Click(path);
        Assert.True(check.Asking);
        Assert.Empty(e.App.OpenedUrls); // one tap never leaves the game

        var words = d.Find("/GrownUpCheck/Panel/Box/Words").Get<Text>()!.Value;
        var asked = check.Asked.ToArray();
        string[] names = ["zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine"];
        // The words are joined by two spaces: 4, 7, 2 must read "four  seven  two".
        Assert.Equal(string.Join("  ", asked.Select(n => names[n])), words);

        d.Click(Keys + asked[0]);
        d.Click(Keys + asked[1]);
        // Slots count from 0, so the second digit tapped appears in Slot1. Two right digits still
        // open nothing.
        Assert.Equal($"{asked[1]}", d.Find("/GrownUpCheck/Panel/Box/Slot1/Digit").Get<Text>()!.Value);
        Assert.Empty(e.App.OpenedUrls);
        d.Click(Keys + asked[2]);
        // The third digit opens the link once. It also closes the check and blanks the slots, so
        // the next question starts with an empty entry.
        Assert.Equal([Link], e.App.OpenedUrls);
        Assert.False(check.Asking);
        Assert.Equal("", d.Find("/GrownUpCheck/Panel/Box/Slot0/Digit").Get<Text>()!.Value);
        Assert.Equal("MainScene", e.Scenes.ActiveName);
    }

    [Fact]
    public void A_wrong_digit_clears_the_entry_and_rests_the_keypad_before_a_new_number()
    {
        var (d, e, check) = Title(Link);
        d.Click("/Canvas/RateButton");
        var first = check.Asked.ToArray();
        d.Click(Keys + first[0]);
        // Stays within the keys 1 to 9 and never equals the digit asked: 4 gives 5, and 9 wraps
        // round to 1.
        var wrong = (first[1] % 9) + 1; // any digit but the one asked
        d.Click(Keys + wrong);
        Assert.True(check.Asking);
        Assert.True(check.Resting);
        Assert.Equal("", d.Find("/GrownUpCheck/Panel/Box/Slot0/Digit").Get<Text>()!.Value);
        Assert.Equal(GrownUpCheck.RestWords, d.Find("/GrownUpCheck/Panel/Box/Words").Get<Text>()!.Value);
        for (var k = 1; k <= 9; k++)
        {
            Assert.False(d.Find(Keys + k).Get<Button>()!.Interactable, $"key {k} is dimmed while the keypad rests");
        }

        // A key tapped during the rest counts for nothing, however often.
        d.RunSeconds(check.restSeconds - 0.2f);
        // Called directly because the keys are dimmed and a click would not get as far as the
        // check. This way the check's own refusal is tested, 0.2 s before the rest ends.
        check.Key(first[0]);
        Assert.True(check.Resting);
        Assert.Equal("", d.Find("/GrownUpCheck/Panel/Box/Slot0/Digit").Get<Text>()!.Value);

        // Only 0.2 s of the rest is left, so this passes its end by 0.1 s.
        d.RunSeconds(0.3f);
        Assert.False(check.Resting);
        Assert.NotEqual(GrownUpCheck.RestWords, d.Find("/GrownUpCheck/Panel/Box/Words").Get<Text>()!.Value);
        Assert.True(d.Find(Keys + 1).Get<Button>()!.Interactable);
        TypeAsked(d, check); // the new number, from its first digit
        Assert.Equal([Link], e.App.OpenedUrls);
    }

    [Fact]
    public void Each_key_is_named_by_its_digit()
    {
        var (d, _, _) = Title(Link);
        for (var k = 1; k <= 9; k++)
        {
            Assert.Equal($"{k}", d.Find(Keys + k).Get<Image>()!.Sprite!.Label);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Cancelling_by_its_close_button_or_beside_the_panel_returns_to_the_title_and_opens_nothing(bool closeButton)
    {
        var (d, e, check) = Title(Link);
        d.Click("/Canvas/MoreButton");
        if (closeButton)
        {
            d.Click("/GrownUpCheck/Panel/Box/Close");
        }
        else
        {
            d.TapAt(new Vector2(e.Screen.Width * 0.04f, e.Screen.Height * 0.04f)); // the shade, beside the panel
        }
        Assert.False(check.Asking);
        // The direct call goes past the hidden panel and proves that the closed check itself
        // refuses the digit, even a right one.
        check.Key(check.Asked[0]); // a closed check takes no key
        Assert.Empty(e.App.OpenedUrls);

        // The title is as it was: Play still opens the first game scene.
        d.Click("/Canvas/PlayButton");
        // Covers the 1 s between the press on Play and the load.
        d.RunSeconds(1.2f);
        Assert.Equal(MainController.FirstGameScene, e.Scenes.ActiveName);
    }
}
