/*
 * Checks how PlayerDriver turns walkthrough steps into pointer events and engine frames. Make
 * starts a real Engine on a scene built in code and hands the driver a FakeInput, which only
 * records events, so nothing pressed here reaches the scene's objects. The tests then compare the
 * recorded kinds, screen points and frame numbers, or the engine's clock, with values worked out
 * by hand. Those values rest on Make's camera and screen size and on its frame length of 1/60 s.
 */
using System.Numerics;

namespace Playcare.Platform.Tests.Hosting;

public class PlayerDriverTests
{
    /// <summary>Records each injected event with the frame count at the moment it was queued.</summary>
    private sealed class FakeInput(Engine engine) : IPlayerInput
    {
        /// <summary>
        /// The frame tells how many frames had run when the event was queued: an event queued
        /// before the first frame carries 0.
        /// </summary>
        public List<(string Kind, Vector2 At, long Frame)> Events { get; } = [];

        public void Down(Vector2 screen) => Events.Add(("down", screen, engine.Clock.Frame));

        public void Move(Vector2 screen) => Events.Add(("move", screen, engine.Clock.Frame));

        public void Up(Vector2 screen) => Events.Add(("up", screen, engine.Clock.Frame));

        /// <summary>
        /// Has no position, so default (0, 0) is recorded; the same goes for Back.
        /// </summary>
        public void Cancel() => Events.Add(("cancel", default, engine.Clock.Frame));

        public void Back() => Events.Add(("back", default, engine.Clock.Frame));
    }

    /// <summary>
    /// The camera shows 2 * 5 = 10 units over 1080 pixels, so one unit is 108 pixels and the world
    /// origin falls on (960, 540), with screen y growing upwards as world y does. Changing the
    /// size, the position or the screen changes the expected pixels in the tests below.
    /// </summary>
    private static (PlayerDriver Driver, FakeInput Input, Engine Engine) Make(Action<Engine>? build = null)
    {
        var engine = new Engine(new EngineOptions
        {
            ScreenWidth = 1920,
            ScreenHeight = 1080,
            Scenes = [new CodeScene("s", e =>
            {
                var cam = e.CreateObject("Main Camera").Add<Camera>();
                cam.IsMain = true;
                cam.OrthographicSize = 5;
                cam.Object.LocalPosition = new Vector3(0, 0, -10);
                // Runs after the camera is set up, while the scene is being built, so the test's
                // objects are there when the driver gets the engine.
                build?.Invoke(e);
            })],
        });
        engine.Start();
        var input = new FakeInput(engine);
        return (new PlayerDriver(engine, input, 1 / 60.0), input, engine);
    }

    [Fact]
    public void A_click_presses_and_releases_at_the_button_centre_through_the_camera_one_frame_each()
    {
        var (driver, input, engine) = Make(e =>
        {
            var b = e.CreateObject("Button");
            b.LocalPosition = new Vector3(1, -1, 0);
            var rect = b.Add<UiRect>();
            rect.Size = new Vector2(2, 1);
            // With the pivot at the lower left corner the button spans x 1 to 3 and y -1 to 0, so
            // its centre differs from its position and a press at the position would be noticed.
            rect.Pivot = new Vector2(0, 0);
            b.Add<Button>();
        });
        driver.Click("/Button");
        // Centre (2, -0.5) in world; 108 pixels per unit at size 5 on a 1080-pixel screen.
        var centre = new Vector2(960 + (2 * 108), 540 - (0.5f * 108));
        // The press is queued at frame 0 and followed by one frame, the release at frame 1 and
        // followed by another, which makes 2 frames in all.
        Assert.Equal([("down", centre, 0L), ("up", centre, 1L)], input.Events);
        Assert.Equal(2, engine.Clock.Frame);
        Assert.False(driver.IsHeld);
    }

    [Fact]
    public void A_drag_moves_in_even_steps_one_frame_each_and_hold_keeps_the_pointer_down()
    {
        var (driver, input, engine) = Make();
        driver.PressAt(new Vector2(0, 0));
        driver.DragToScreen(new Vector2(30, 60), 3);
        driver.Hold(5);
        driver.Release();
        // The press takes frame 0 and the three moves are queued at 1, 2 and 3, each a third of
        // the way. Hold then runs frames 4 to 8 without an event, so the release is queued at 9
        // and its own frame brings the clock to 10.
        Assert.Equal(
            [("down", new Vector2(0, 0), 0L), ("move", new Vector2(10, 20), 1L), ("move", new Vector2(20, 40), 2L), ("move", new Vector2(30, 60), 3L), ("up", new Vector2(30, 60), 9L)],
            input.Events);
        Assert.Equal(10, engine.Clock.Frame);
    }

    [Fact]
    public void Presses_on_objects_land_on_their_trigger_centre_or_position()
    {
        var (driver, input, _) = Make(e =>
        {
            var tool = e.CreateObject("Tool");
            tool.LocalPosition = new Vector3(-1, 0, 0);
            // The offset puts the trigger's centre at (-1, 1), one unit above the object, which
            // gives the pixel (960 - 108, 540 + 108) checked below.
            tool.Add<BoxTrigger>().Offset = new Vector2(0, 1);
            // Has no trigger, so its position is used. Its depth of 5 must not matter, as the
            // camera is orthographic: the press at depth 0 lands on the same pixel.
            e.CreateObject("Plain").LocalPosition = new Vector3(0, 2, 5);
        });
        driver.Tap("/Tool");
        driver.PressAtWorld(new Vector3(0, 2, 0));
        Assert.Equal(driver.PointOn(driver.Find("/Plain")), input.Events[^1].At);
        Assert.Equal(new Vector2(960 - 108, 540 + 108), input.Events[0].At);
    }

    [Fact]
    public void Run_seconds_reaches_the_game_time_and_run_until_stops_at_its_condition_or_cap()
    {
        var (driver, _, engine) = Make();
        driver.RunSeconds(0.5f);
        Assert.Equal(30, engine.Clock.Frame); // 30 frames of 1/60 s first reach 0.5 s
        // Three more frames, from 30 to 33, well inside the cap of 1 s.
        Assert.True(driver.RunUntil(() => engine.Clock.Frame == 33, 1f));
        Assert.Equal(33, engine.Clock.Frame);
        // A condition that already holds costs no frame, so the clock stays at 33.
        Assert.True(driver.RunUntil(() => true, 1f));
        Assert.Equal(33, engine.Clock.Frame);
        // The cap of 0.1 s is 6 frames of 1/60 s, hence 39.
        Assert.False(driver.RunUntil(() => false, 0.1f));
        Assert.Equal(39, engine.Clock.Frame);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    [InlineData(144)]
    public void Driver_frames_keep_the_engine_rule_so_a_second_of_frames_is_exactly_one_second(int perSecond)
    {
        var (driver, _, engine) = Make();
        // A bare engine stepped by hand with the same frame length serves as the measure.
        var reference = new Engine(new EngineOptions { Scenes = [new CodeScene("s", _ => { })] });
        driver.FrameSeconds = 1.0 / perSecond;
        for (var i = 0; i < perSecond; i++)
        {
            driver.RunFrames(1);
            reference.Step(1.0 / perSecond);
            // Compared at each frame, because equal totals could hide frames that were rounded
            // differently on the way.
            Assert.Equal(reference.Clock.RealDeltaTicks, engine.Clock.RealDeltaTicks);
        }
        Assert.Equal(SimClock.TicksPerSecond, engine.Clock.RealTicks);
    }

    [Fact]
    public void With_the_game_time_stopped_run_until_still_ends_and_run_seconds_gives_up()
    {
        var (driver, _, engine) = Make();
        engine.Clock.TimeScale = 0;
        // Game time stands still here, so the cap can only end the wait if it is not measured in
        // game time.
        Assert.False(driver.RunUntil(() => false, 0.1f));
        // RunSeconds waits for game time that never comes; the frame limit is what stops it, and
        // 100 keeps the test short.
        driver.MaxFramesPerRun = 100;
        Assert.Throws<DriverException>(() => driver.RunSeconds(1));
    }

    [Theory]
    [InlineData("/Row/Cell", "\"/Row/Cell\" is ambiguous: two objects named \"Cell\" on the way")]
    [InlineData("/Row/Gone", "no object at \"/Row/Gone\" in scene \"s\"")]
    [InlineData("Row", "\"Row\" is not an object path (write \"/Root/Child\")")]
    [InlineData("/Row//Cell", "\"/Row//Cell\" is not an object path (write \"/Root/Child\")")]
    public void Finding_a_path_that_is_missing_or_ambiguous_fails_the_step(string path, string message)
    {
        // Two children of the same name make "/Row/Cell" ambiguous: the driver must fail rather
        // than pick one.
        var (driver, _, _) = Make(e =>
        {
            var row = e.CreateObject("Row");
            e.CreateObject("Cell", row);
            e.CreateObject("Cell", row);
        });
        Assert.Equal(message, Assert.Throws<DriverException>(() => driver.Find(path)).Message);
    }

    [Fact]
    public void Steps_out_of_order_fail_with_a_message()
    {
        var (driver, input, _) = Make(e => e.CreateObject("Hidden").SetActivation(false));
        // Release, Hold and DragToScreen each need a pointer that is down, and none is yet.
        Assert.Throws<DriverException>(driver.Release);
        Assert.Throws<DriverException>(() => driver.Hold(1));
        Assert.Throws<DriverException>(() => driver.DragToScreen(Vector2.Zero, 1));
        Assert.Throws<DriverException>(() => driver.Click("/Hidden"));
        driver.PressAt(Vector2.Zero);
        // A second press while the pointer is held is refused; Cancel then ends the first one.
        Assert.Throws<DriverException>(() => driver.PressAt(Vector2.One));
        driver.Cancel();
        driver.Back();
        // Only the three valid steps left an event, so a refused step fails before it queues
        // anything.
        Assert.Equal(["down", "cancel", "back"], input.Events.Select(e => e.Kind));
    }

    [Fact]
    public void World_points_map_to_screen_pixels_through_the_main_camera()
    {
        var (driver, _, engine) = Make();
        engine.MainCamera!.Object.LocalPosition = new Vector3(2, 1, -10);
        // With the camera at (2, 1) the point (1, 0) lies one unit left of and one below the
        // centre.
        Assert.Equal(new Vector2(960 - 108, 540 - 108), driver.ToScreen(new Vector3(1, 0, 0)));
        var world = engine.ScreenToWorld(driver.ToScreen(new Vector3(3.5f, -2, 0)));
        // The way there and back goes through float arithmetic, so a small distance is allowed
        // instead of equality.
        Assert.True(Vector2.Distance(new Vector2(3.5f, -2), new Vector2(world.X, world.Y)) < 1e-4f);
    }
}
