/*
 * Opens the salon scenes in a SalonRig and checks what the spa controller does around its stages:
 * where its nail count comes from, when the second part appears, and what the camera, sound and
 * replay buttons cause. Every test opens its own rig, then clicks a scene path or calls the
 * controller and moves the simulated clock on by seconds or frames. The timed checks look shortly
 * before a wait ends and again a few frames later, so an early or a late change fails.
 */
using Playcare.App.Scenes.Salon.Spa;

namespace Playcare.App.Tests.Salon.Spa;

/// <summary>The spa controller's frame: the nail count by scene name, the second part's entry, the buttons and the spa flash.</summary>
public class SpaFrameTests
{
    [Theory]
    [InlineData("Level1", "Level1", 5, 9, 5)]
    [InlineData("Level3", "Level3", 10, 7, 10)]
    [InlineData("Level4Part2", "Level4Part2", 5, 3, 3)]
    [InlineData("Level3", "Level3b", 10, 7, 7)]
    public void The_nail_count_is_fixed_by_scene_name_and_else_taken_from_the_scene_data(string file, string name, int inFile, int data, int expected)
    {
        // The scene text is edited as it is opened. Level1 keeps its 5 though the data says 9,
        // while Level4Part2 takes the 3 it is given. The Level3 file renamed Level3b takes its 7,
        // so the name decides and not the file.
        var rig = SalonRig.Open(file, name, text => text
            .Replace($"\"NumbeberOfNail\": {inFile}", $"\"NumbeberOfNail\": {data}", StringComparison.Ordinal)
            .Replace($"\"name\": \"{file}\"", $"\"name\": \"{name}\"", StringComparison.Ordinal));
        Assert.Equal(expected, rig.Spa.NumbeberOfNail);
    }

    [Fact]
    public void The_second_part_and_the_table_show_1_s_after_the_start_and_again_1_s_after_StartSecondPart()
    {
        var rig = SalonRig.Open("Level1");
        var part2 = rig.Find("/part2");
        var table = rig.Find("/BackCanvas/FrontTable");
        Assert.False(rig.Spa.StatusSlider.Object.IsActiveSelf);
        rig.Seconds(Level1Manager.PartTwoWait - 0.06);
        Assert.False(part2.IsActiveSelf || table.IsActiveSelf);
        rig.Frames(3);
        Assert.True(part2.IsActiveSelf && table.IsActiveSelf);

        part2.SetActivation(false);
        // A leftover count of 3 shows that StartSecondPart clears the counter at once, before its
        // wait has run.
        rig.Spa.counter = 3;
        rig.Spa.StartSecondPart();
        Assert.Equal(0, rig.Spa.counter);
        rig.Seconds(Level1Manager.PartTwoWait - 0.04);
        Assert.False(part2.IsActiveSelf);
        rig.Frames(3);
        Assert.True(part2.IsActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_spa_flash_hides_nothing_plays_the_bank_s_sound_reads_the_frame_and_switches_the_controls_on(bool bank)
    {
        var rig = SalonRig.Open("Level1");
        if (!bank)
        {
            // With the sound bank gone the flash must still do all the rest; the capture sound's
            // count alone changes, from 1 to 0.
            rig.Engine.Destroy(rig.Find("/SoundsManagerr"));
        }
        var photo = rig.Find("/Canvas/photoBtn");
        var home = rig.Find("/SceneCanvas/homeBtn");
        // Hidden by hand, so that the flash switching the controls on can be seen. It is still
        // hidden one frame after the click, when the screen has been read, and shows within the
        // next 0.1 s.
        home.SetActivation(false);
        rig.Play.Driver.Click(photo.Path);
        Assert.True(photo.IsActiveSelf);
        Assert.False(rig.Find("/Canvas/cameraLight").IsActiveSelf);
        Assert.Equal(bank ? 1 : 0, rig.Plays("/Sounds/captureSound"));
        rig.Frames(1);
        Assert.Equal((1, 0), (rig.Engine.Screen.CaptureCount, rig.Engine.Screen.LivePictures));
        Assert.False(home.IsActiveSelf);
        rig.Seconds(0.1);
        Assert.True(home.IsActiveSelf);
        Assert.False(rig.Find("/Canvas/cameraLight").IsActiveSelf);
    }

    [Fact]
    public void Replay_restarts_the_scene_that_is_active_and_the_sound_switch_stores_the_music_state()
    {
        var rig = SalonRig.Open("Level4Part2");
        rig.Play.Driver.Click("/Canvas/soundBtn"); // the music is on: the first press turns it off
        Assert.Equal(1, rig.Store.GetInt("bgsound"));
        rig.Play.Driver.Click("/Canvas/soundBtn");
        Assert.Equal(0, rig.Store.GetInt("bgsound"));
        // Read just before the click, so that the check counts the replay's own load and nothing
        // earlier.
        var loads = rig.Engine.Scenes.LoadCount;
        rig.Play.Driver.Click("/SceneCanvas/replayBtn");
        Assert.Equal(("Level4Part2", loads + 1), (rig.Engine.Scenes.ActiveName, rig.Engine.Scenes.LoadCount));
    }
}
