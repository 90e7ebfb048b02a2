/*
 * Drives the opened scene through a `NailArtRig` and checks its frame: the start of part one, the
 * scene changes, the sound switch and the photo flash. Each test opens its own rig, acts by clicks
 * or by calling the scene directly, lets frames or seconds pass, and then reads objects, the
 * key-value store or the engine's log. Counts that only grow, such as log entries and screen
 * captures, are read before the action, so that the check covers just what the action added.
 */
using System.Numerics;
using Playcare.Platform;
using static Playcare.App.Tests.Salon.NailArt.NailArtRig;

namespace Playcare.App.Tests.Salon.NailArt;

/// <summary>"Level4"'s frame: the start, the navigation and sound buttons, and the photo flash that leaves the controls shown.</summary>
public class NailArtFrameTests
{
    [Fact]
    public void The_scene_opens_part_one_without_an_ads_controller_and_slides_the_tab_bar_in_evenly()
    {
        var rig = Open();
        Assert.Null(GoogleAdMobController.Instance);
        Assert.True(rig.Find(Grids).IsActiveSelf);
        Assert.Same(rig.Get<ScrollView>($"{Grids}/BracletGrid"), rig.Scene.sr);
        var bar = rig.Find($"{Grids}/UpperGrid2");
        var from = bar.LocalPosition;
        var rest = rig.Find($"{Grids}/UpperGridPos").LocalPosition;
        // A quarter second in, the bar must be near the midpoint, within 6% of the whole distance,
        // which an eased slide could miss. After 0.51 s in total it must rest exactly on
        // `UpperGridPos`.
        rig.Seconds(0.25f);
        Assert.True(Vector3.Distance((from + rest) / 2f, bar.LocalPosition) < 0.06f * Vector3.Distance(from, rest), $"half-way at {bar.LocalPosition}");
        rig.Seconds(0.26f);
        Assert.Equal(rest, bar.LocalPosition);
        Assert.DoesNotContain(rig.Engine.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Theory]
    [InlineData("/NailCanvas/homeBtn", "SelectioN")]
    [InlineData("/NailCanvas/menuBtn", "Selection1")]
    [InlineData("/NailCanvas/nextBtn", "level4")]
    public void Each_navigation_button_asks_for_its_own_scene(string button, string scene)
    {
        var rig = Open();
        rig.Find(button).SetActivation(true); // the next button shows only at the end
        // Taken before the click, so that a load logged while the scene opened cannot pass for the
        // button's own.
        var mark = rig.Engine.Log.Count;
        rig.Click(button);
        rig.Play.Frames(1);
        Assert.True(Scenes.Stages.WalkthroughCheck.LoadRequested(rig.Engine, scene, mark), string.Join("\n", rig.Engine.Log.Lines));
    }

    [Fact]
    public void A_button_that_passes_a_scene_name_loads_it()
    {
        var rig = Open();
        rig.Scene.LoadNextScene("Selection2");
        rig.Play.Frames(1);
        Assert.Equal("Selection2", rig.Engine.Scenes.ActiveName);
    }

    [Theory]
    [InlineData(true, "soundOnPic", 0, "soundOffPic", 1)]
    [InlineData(false, "soundOffPic", 1, "soundOnPic", 0)]
    public void The_sound_switch_starts_from_the_scene_s_own_flag_and_alternates(bool start, string first, int stored1, string second, int stored2)
    {
        var store = new KeyValueStore();
        // 7 is neither of the values the switch stores, so a 0 or 1 read later must have been
        // written by a click.
        store.SetInt("bgsound", 7);
        var rig = Open(store);
        // Set after opening, so the flag alone decides the first click: from true it gives
        // `soundOnPic` and 0, and the second click gives `soundOffPic` and 1.
        rig.Scene.isSound = start;
        rig.Click("/Canvas/soundBtn");
        Assert.Equal((first, stored1), (rig.Get<Image>("/Canvas/soundBtn").Sprite!.Name, store.GetInt("bgsound")));
        rig.Click("/Canvas/soundBtn");
        Assert.Equal((second, stored2), (rig.Get<Image>("/Canvas/soundBtn").Sprite!.Name, store.GetInt("bgsound")));
    }

    [Fact]
    public void The_photo_flash_keeps_the_controls_shows_every_one_at_its_end_and_reads_the_screen_once()
    {
        var rig = Open();
        var light = rig.Find("/Canvas/cameraLight");
        var home = rig.Find("/NailCanvas/homeBtn");
        home.SetActivation(false); // switched off before the flash: the flash's end switches it on
        var photo = rig.Find("/Canvas/photoBtn");
        var captures = rig.Engine.Screen.CaptureCount;

        rig.Click("/Canvas/photoBtn");
        Assert.True(light.IsActiveSelf);
        Assert.True(photo.IsActiveSelf, "the nail art leaves its controls shown during the flash");
        Assert.Equal(1, rig.Plays("/SoundBank/capture"));
        Assert.Equal(captures + 1, rig.Engine.Screen.CaptureCount);
        // The screen was read once, yet no picture from it may still be held.
        Assert.Equal(0, rig.Engine.Screen.LivePictures);

        rig.Play.FramesUntil(() => !light.IsActiveSelf, 20);
        Assert.True(home.IsActiveSelf);
        Assert.All(rig.Scene.HideItems, o => Assert.True(o.IsActiveSelf));
    }

    [Fact]
    public void Two_quick_flashes_each_end_with_the_flash_off_and_a_flash_without_a_sound_bank_still_runs()
    {
        var rig = Open();
        var light = rig.Find("/Canvas/cameraLight");
        rig.Engine.Destroy(rig.Find("/SoundBank"));
        rig.Scene.CaptureScreenShot();
        rig.Play.Frames(1);
        // The second flash starts one frame after the first, so their ends may overlap; ten frames
        // later the light must be off.
        rig.Scene.CaptureScreenShot();
        Assert.True(light.IsActiveSelf);
        rig.Play.Frames(10);
        Assert.False(light.IsActiveSelf);
        Assert.Equal(0, rig.Plays("/SoundBank/capture"));
        // Only errors fail here; the opening test is stricter and accepts nothing but `Info`
        // entries.
        Assert.DoesNotContain(rig.Engine.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
