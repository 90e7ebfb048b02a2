/*
 * Plays the teeth mode through simulated clicks, presses and drags, then reads the outcome from
 * the scene objects themselves. The controller keeps much of its state there: a target's tag is
 * "dummy" while it waits for a drop and "Finish" otherwise, and a tooth's second child carries the
 * number of spots brushed as its name. Each test opens its own rig with TeethFixture.Open before
 * it reads Scene. A click or press comes first to arm brush or targets, then a drag brings the
 * tool or item to its place, and frames are run where motion or contacts must land before the
 * asserts.
 */
using System.Numerics;
using Playcare.App.Scenes.Salon.NailArt;
using Playcare.Platform;
using Playcare.Platform.Testing;

namespace Playcare.App.Tests.Salon.NailArt;

/// <summary>The nail-art controller's teeth-decoration and tooth-colouring mode, on a fixture that binds it (<see cref="TeethFixture"/>).</summary>
public class TeethModeTests
{
    /// <summary>
    /// Looked up anew at each use, so it must be read only after the fixture is open; before that
    /// the instance may be null, which the "!" merely hides from the compiler.
    /// </summary>
    private static Level2Manager Scene => Level2Manager.Instance!;

    private static SpriteRenderer Renderer(SceneRig rig, string path) => rig.Get<SpriteRenderer>(path);

    private static void Click(SceneRig rig, string path) => rig.Driver.Click(path);

    /// <summary>Presses the brush and holds its tip on a spot of a tooth for two physics steps, then lets go.</summary>
    /// <remarks>The tooth's spot holder counts in its name, so the spot is found by index.</remarks>
    private static void Brush(SceneRig rig, int tooth, int spot)
    {
        var brush = rig.Find("/brush");
        var target = rig.Find($"/Teeth/tooth{tooth}").GetChild(1).GetChild(spot);
        rig.Driver.PressOn(brush);
        // Aimed after the press, from the brush as it is held: its first child, the tip, has to
        // land on the spot, not the point under the finger.
        rig.Driver.DragTo(PlayerDriver.AimFor(brush, brush.GetChild(0), target.WorldPosition), 1);
        rig.Driver.Hold(1);
        rig.Driver.Release();
        rig.Frames(2);
    }

    [Fact]
    public void A_category_tab_slides_its_grid_in_and_puts_the_brush_the_spots_the_hints_and_every_target_away()
    {
        var (_, rig) = TeethFixture.Open();
        Click(rig, "/Canvas/Colours/1");
        // These three lines spoil the state on purpose: a count of 2, an armed target and a
        // visible hint. Without them the asserts on the count, the tags and the hint could pass
        // even if the tab reset nothing.
        rig.Find("/Teeth/tooth0/0").Name = "2";
        rig.Find("/Targets/sticker0").Tag = "dummy";
        rig.Find("/hints/h2").SetActivation(true);

        Click(rig, "/Canvas/Tabs/3");
        Assert.Equal(3, Scene.current);
        Assert.Same(rig.Get<ScrollView>("/Canvas/g3"), Scene.sr);
        var brush = rig.Find("/brush");
        Assert.False(brush.IsActiveSelf || brush.Get<BoxTrigger>()!.Enabled || brush.Get<ScaleHelper2>()!.Enabled);
        Assert.True(brush.Get<Drag2>()!.isStop);
        // Reached by index, since the holder's path changed with its new name.
        Assert.Equal("0", rig.Find("/Teeth/tooth0").GetChild(1).Name);
        Assert.All(rig.Find("/Teeth/tooth0").GetChild(1).Children, s => Assert.False(s.Get<CircleTrigger>()!.Enabled || s.Get<RevealMask>()!.Enabled));
        Assert.False(rig.Find("/hints/h2").IsActiveSelf);
        Assert.All(rig.Find("/Targets").Children, t => Assert.Equal("Finish", t.Tag));
        // Time for the slide to end: the chosen grid rests at y -20, the others at y -600.
        rig.Frames(26);
        Assert.Equal(new Vector3(0f, -20f, 0f), rig.Find("/Canvas/g3").LocalPosition);
        Assert.All(new[] { "g0", "g1", "g2", "g4", "g5" }, g => Assert.Equal(new Vector3(0f, -600f, 0f), rig.Find($"/Canvas/{g}").LocalPosition));
    }

    /// <summary>
    /// The picture's letter follows the tooth: button 1 gives tooth0 c2a, tooth1 c2b and tooth2
    /// c2c. The set's number isn't always the button's plus one, as button 12 gives set c1.
    /// </summary>
    [Theory]
    [InlineData("/Canvas/Colours/1", "c2a", "c2b", "c2c")]
    [InlineData("/Canvas/Colours/12", "c1a", "c1b", "c1c")]
    [InlineData("/Canvas/MColours/0", "m1a", "m1b", "m1c")]
    public void A_colour_button_gives_every_tooth_its_picture_of_the_set_and_brings_the_brush_armed(string button, string first, string second, string third)
    {
        var (_, rig) = TeethFixture.Open();
        Click(rig, button);
        var pictures = string.Join(" ", new[] { 0, 1, 2 }.Select(i => Renderer(rig, $"/Teeth/tooth{i}/colour").Sprite?.Name));
        Assert.Equal($"{first} {second} {third}", pictures);
        var brush = rig.Find("/brush");
        Assert.True(brush.IsActiveSelf && brush.Get<BoxTrigger>()!.Enabled && brush.Get<ScaleHelper2>()!.Enabled);
        Assert.False(brush.Get<Drag2>()!.isStop);
        Assert.Equal(Level2Manager.BrushHome, brush.LocalPosition);
        // An armed spot can be touched but reveals nothing yet: trigger on, mask off, tag "mask".
        Assert.All(rig.Find("/Teeth/tooth2").GetChild(1).Children, s => Assert.True(s.Get<CircleTrigger>()!.Enabled && !s.Get<RevealMask>()!.Enabled && s.Tag == "mask"));
    }

    [Fact]
    public void A_tooth_takes_its_colour_at_its_fourth_spot_one_with_three_never_and_a_second_colour_press_restarts_the_counts()
    {
        var (host, rig) = TeethFixture.Open();
        Click(rig, "/Canvas/Colours/1");
        for (var i = 0; i < 3; i++)
        {
            Brush(rig, 0, i);
            Assert.Equal((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Find("/Teeth/tooth0").GetChild(1).Name);
        }
        // Three spots counted, yet the tooth still wears its plain picture; the fourth swaps in
        // c2a and sets the count back to 0.
        Assert.Equal("tooth", Renderer(rig, "/Teeth/tooth0").Sprite!.Name);
        Brush(rig, 0, 3);
        Assert.Equal(("c2a", "0"), (Renderer(rig, "/Teeth/tooth0").Sprite!.Name, rig.Find("/Teeth/tooth0").GetChild(1).Name));
        var last = rig.Find("/Teeth/tooth0").GetChild(1).GetChild(3);
        Assert.Equal(("Finish", false), (last.Tag, last.Get<RevealMask>()!.Enabled));
        Assert.Equal(4, Scene.pCounter);

        // Same three touches on tooth2, which has no fourth spot to complete it, so its picture
        // stays plain.
        for (var i = 0; i < 3; i++)
        {
            Brush(rig, 2, i);
        }
        Assert.Equal("tooth", Renderer(rig, "/Teeth/tooth2").Sprite!.Name);

        // Leaves tooth1 half done at 2, so that the second colour press has a count to clear and a
        // touched spot to arm again.
        Brush(rig, 1, 0);
        Brush(rig, 1, 1);
        Assert.Equal("2", rig.Find("/Teeth/tooth1").GetChild(1).Name);
        Click(rig, "/Canvas/Colours/1");
        Assert.Equal("0", rig.Find("/Teeth/tooth1").GetChild(1).Name);
        Assert.True(rig.Find("/Teeth/tooth1").GetChild(1).GetChild(0).Get<CircleTrigger>()!.Enabled);
        Assert.DoesNotContain(host.Engine.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void A_design_item_arms_its_targets_and_drops_the_design_set_of_its_number_on_the_target_of_its_index()
    {
        var (_, rig) = TeethFixture.Open();
        Click(rig, "/Canvas/Tabs/0");
        rig.Frames(26);
        rig.Driver.PressOn("/Canvas/g0/design/1");
        Assert.True(rig.Find("/hints/h0").IsActiveSelf);
        Assert.All(Scene.teethDesigns, t => Assert.True(t.Tag == "dummy" && t.Get<BoxTrigger>()!.Enabled));
        // Each target's name equals its index, which picks the letter of the picture it receives.
        Assert.Equal(["0", "1"], Scene.teethDesigns.Select(t => t.Name));
        var preview = rig.Find("/design");
        Assert.Equal(("1", "icon1"), (preview.GetChild(0).Name, preview.Get<SpriteRenderer>()!.Sprite!.Name));

        rig.Driver.DragTo(Scene.teethDesigns[1].WorldPosition, 10);
        rig.Driver.Hold(2);
        var target = Scene.teethDesigns[1].Get<SpriteRenderer>()!;
        // Item 1 picks set d2 and target 1 picks letter b. The picture shows while the item is
        // still held, and the one contact sets both targets to "Finish"; letting go then turns off
        // hint, triggers and preview.
        Assert.Equal((true, "d2b"), (target.Enabled, target.Sprite!.Name));
        Assert.All(Scene.teethDesigns, t => Assert.Equal("Finish", t.Tag));
        rig.Driver.Release();
        rig.Frames(1);
        Assert.False(rig.Find("/hints/h0").IsActiveSelf);
        Assert.All(Scene.teethDesigns, t => Assert.False(t.Get<BoxTrigger>()!.Enabled));
        Assert.False(preview.Get<SpriteRenderer>()!.Enabled || preview.Get<BoxTrigger>()!.Enabled);
    }

    /// <summary>
    /// The first row chooses a category by its tab, so braces item 1 shows b1. The second clicks no
    /// tab, and sticker item 0 is then dressed from the design pictures, as d1a.
    /// </summary>
    [Theory]
    [InlineData("/Canvas/Tabs/3", "/Canvas/g3/braces/1", "/Targets/braces0", "b1")]
    [InlineData(null, "/Canvas/g1/steaker/0", "/Targets/sticker0", "d1a")]
    public void A_drop_on_an_armed_target_dresses_it_by_the_chosen_category_and_with_none_chosen_as_a_design(string? tab, string item, string targetPath, string picture)
    {
        var (_, rig) = TeethFixture.Open();
        if (tab is not null)
        {
            Click(rig, tab);
            rig.Frames(26);
        }
        else
        {
            rig.Find("/Canvas/g1").LocalPosition = new Vector3(0f, -20f, 0f); // a grid the scene data shows from the start
        }
        rig.Driver.PressOn(item);
        var target = rig.Find(targetPath);
        // Checked before the drag, because the press on the item is what arms the target.
        Assert.Equal("dummy", target.Tag);
        rig.Driver.DragTo(target.WorldPosition, 10);
        rig.Driver.Hold(2);
        rig.Driver.Release();
        rig.Frames(1);
        var shown = target.Get<SpriteRenderer>()!;
        Assert.Equal((true, picture), (shown.Enabled, shown.Sprite!.Name));
        Assert.Equal(("Finish", false), (target.Tag, target.Get<BoxTrigger>()!.Enabled));
    }

    [Fact]
    public void The_hand_decoration_button_shows_the_decorated_hand_without_finger_buttons_or_layer_grids()
    {
        var (_, rig) = TeethFixture.Open();
        Click(rig, "/Canvas/handDeco");
        Assert.True(rig.Find("/DecoratedHand").IsActiveSelf);
        Assert.False(rig.Find("/Canvas/FingerButtons").IsActiveSelf || rig.Find("/Canvas/Grid2Parent").IsActiveSelf);
    }
}
