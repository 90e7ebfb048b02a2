/*
 * Checks the level menu, the character menu and the draggable item in small scenes built in code.
 * Run starts an engine with the scene under test and empty scenes to switch to, then steps one
 * frame so that the first start has run. The card buttons write the tick of a press into
 * Menu.Presses and the engine's Loaded event writes into Menu.Loads, so a delay is the difference
 * of two game ticks and not a wall-clock time. Tests press through the driver and then step time
 * forward by hand.
 */
using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Tests.Menus;

public class MenuTests
{
    /// <summary>
    /// The delays under test are whole numbers of these frames, which lets them be compared
    /// exactly: 0.3 s is 6 frames, 0.5 s is 10, 1 s is 20 and 1.8 s is 36.
    /// </summary>
    private const double Frame = 0.05;

    private sealed class Menu
    {
        public Engine E = null!;
        public PlayerDriver Driver = null!;
        public readonly List<long> Presses = [];
        public readonly List<(string Scene, long At)> Loads = [];

        /// <summary>
        /// Fails when the scene was loaded twice or not at all, so it also proves that a second
        /// press started no second load. Needs at least one recorded press; Home buttons record
        /// none.
        /// </summary>
        public long LoadDelayAfterFirstPress(string scene) => Assert.Single(Loads, l => l.Scene == scene).At - Presses[0];
    }

    private static Menu Run(string name, Action<Engine, Menu> build, KeyValueStore? store = null)
    {
        var m = new Menu();
        var scenes = new List<ISceneSource> { new CodeScene(name, eng => build(eng, m)) };
        // Gives the menus real targets to load. A name missing here and different from the scene
        // under test, such as level9, is what the menus see as not in the build.
        foreach (var other in new[] { "Selection1", "MainScene", "level1", "level2", "level3" })
        {
            // The scene under test is already in the list, so an empty one of the same name is
            // left out.
            if (other != name)
            {
                scenes.Add(Fixture.Empty(other));
            }
        }
        m.E = new Engine(new EngineOptions { Store = store, Scenes = scenes });
        // Subscribed before Start so that the start scene is recorded too. A test that expects a
        // single entry in Loads therefore says that no switch followed.
        m.E.Scenes.Loaded += n => m.Loads.Add((n, m.E.Clock.GameTicks));
        m.E.Start();
        m.Driver = new PlayerDriver(m.E, Frame);
        m.E.Step(Frame);
        return m;
    }

    // ---------- level menu ----------

    private static selection2 LevelMenu(Engine eng, Menu m)
    {
        var canvas = Ui.Canvas(eng);
        var ctrl = eng.CreateObject("Controller");
        var menu = ctrl.Add<selection2>();
        menu.selecSound = Ui.Sound(ctrl, "select");
        menu.clickParticle = Ui.Particle(eng, "ClickParticle");
        // The tick is noted before the menu is called, so a press counts even if the menu turns it
        // down. All three handlers share one menu and differ in the level name they pass.
        Ui.Button(eng, canvas, "Level2", -300, 0, _ => { m.Presses.Add(eng.Clock.GameTicks); menu.SelectionBtnPress("level2"); });
        Ui.Button(eng, canvas, "Level3", 300, 0, _ => { m.Presses.Add(eng.Clock.GameTicks); menu.SelectionBtnPress("level3"); });
        Ui.Button(eng, canvas, "Level9", 0, -300, _ => { m.Presses.Add(eng.Clock.GameTicks); menu.SelectionBtnPress("level9"); });
        Ui.Button(eng, canvas, "Home", -800, 400, _ => menu.Home());
        return menu;
    }

    /// <summary>
    /// The first press starts the 1 s wait. The second one, at least 0.3 s later, replaces the
    /// stored name but neither restarts the wait nor adds a load, so Selection1 opens 1 s after the
    /// first press with level3 stored.
    /// </summary>
    [Fact]
    public void A_level_press_stores_its_name_at_once_and_a_later_press_decides_the_name_loaded_1_s_after_the_first()
    {
        selection2 menu = null!;
        var m = Run("Selection2", (eng, mm) => menu = LevelMenu(eng, mm));
        m.Driver.Click("/Canvas/Level2");
        Assert.Equal("level2", m.E.Store.GetString("levelSelected"));
        Assert.True(menu.selecSound!.IsPlaying);
        Assert.True(menu.clickParticle!.IsPlaying);
        // The particle is moved onto the pressed button; it does not play where the scene placed
        // it.
        Assert.Equal(m.E.FindPath("/Canvas/Level2")!.WorldPosition, menu.clickParticle.Object.WorldPosition);

        m.E.Frames(6, Frame);
        m.Driver.Click("/Canvas/Level3");
        Assert.Equal("level3", m.E.Store.GetString("levelSelected"));
        m.E.Seconds(2, Frame);

        Assert.Equal(SimClock.ToTicks(1), m.LoadDelayAfterFirstPress("Selection1"));
        Assert.Equal("level3", m.E.Store.GetString("levelSelected"));
        // Selection1 is active by now, and the menu that was left must no longer be reachable
        // through the static field.
        Assert.Null(selection2.instance);
    }

    [Fact]
    public void A_level_not_in_the_build_leaves_the_menu_as_it_is_with_one_warning()
    {
        selection2 menu = null!;
        var m = Run("Selection2", (eng, mm) => menu = LevelMenu(eng, mm));
        var button = m.E.FindPath("/Canvas/Level9")!;
        m.Driver.Click("/Canvas/Level9");
        m.E.Seconds(2, Frame);
        Assert.False(m.E.Store.HasKey("levelSelected"));
        Assert.False(menu.selecSound!.IsPlaying);
        // No tween on the button means that the press was turned down before the punch, just as
        // the silent sound shows for the click.
        Assert.Equal(0, m.E.Tweens.CountOn(button));
        Assert.Equal("Selection2", m.E.Scenes.ActiveName);
        // The one entry is the start scene itself.
        Assert.Single(m.Loads);
        var line = Assert.Single(m.E.Log.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("\"level9\"", line.Text, StringComparison.Ordinal);

        m.Driver.Click("/Canvas/Level2"); // a built level still works after it
        m.E.Seconds(2, Frame);
        Assert.Equal("level2", m.E.Store.GetString("levelSelected"));
        Assert.Equal("Selection1", m.E.Scenes.ActiveName);
    }

    /// <summary>
    /// The six steps cover the 0.3 s punch. The largest distance from the button's own scale must
    /// lie between 0.01 and 0.2: the lower bound proves that it moved, the upper one that it stayed
    /// small. The last check is exact, so repeated presses cannot make the button creep in size.
    /// </summary>
    [Fact]
    public void The_punched_button_swings_and_rests_at_its_own_scale_after_0_3_s()
    {
        var m = Run("Selection2", (eng, mm) => LevelMenu(eng, mm));
        var button = m.E.FindPath("/Canvas/Level2")!;
        var own = button.LocalScale;
        m.Driver.Click("/Canvas/Level2");
        var swing = 0f;
        for (var i = 0; i < 6; i++)
        {
            m.E.Step(Frame);
            swing = MathF.Max(swing, MathF.Abs(button.LocalScale.X - own.X));
        }
        Assert.InRange(swing, 0.01f, 0.2f);
        Assert.Equal(own, button.LocalScale);
    }

    [Fact]
    public void Home_opens_the_character_menu_at_once_and_stores_nothing()
    {
        var m = Run("Selection2", (eng, mm) => LevelMenu(eng, mm));
        m.Driver.Click("/Canvas/Home");
        // One frame is enough here because Home does not go through the 1 s wait of a level press.
        m.E.Step(Frame);
        Assert.Equal("Selection1", m.E.Scenes.ActiveName);
        Assert.False(m.E.Store.HasKey("levelSelected"));
    }

    // ---------- character menu ----------

    private static selection1 CharacterMenu(Engine eng, Menu m, float scrollFrom = 0f)
    {
        var canvas = Ui.Canvas(eng);
        var ctrl = eng.CreateObject("Controller");
        var menu = ctrl.Add<selection1>();
        menu.selecSound = Ui.Sound(ctrl, "select");
        menu.clickSound = Ui.Sound(ctrl, "click");
        menu.clickParticle = Ui.Particle(eng, "ClickParticle");
        var list = eng.CreateObject("List", canvas);
        // The list starts hidden, since the menu itself has to switch it on; the 0.5 s test waits
        // for that moment.
        list.SetActivation(false);
        menu.ScrollView = list;
        var bar = eng.CreateObject("Bar", canvas).Add<ScrollBar>();
        bar.Value = scrollFrom;
        menu.sb = bar;
        // SelectionBtnPress takes no argument, so the object's name has to carry the number:
        // pressing "2" stores 2, while "two" holds no number and stores nothing.
        foreach (var name in new[] { "1", "2", "two" })
        {
            Ui.Button(eng, canvas, name, name == "1" ? -400 : name == "2" ? 0 : 400, 0, _ => { m.Presses.Add(eng.Clock.GameTicks); menu.SelectionBtnPress(); });
        }
        Ui.Button(eng, canvas, "Home", -800, 400, _ => menu.GoToMain());
        var ad = eng.CreateObject("AdBackdrop", canvas);
        menu.adLoadBg = ad;
        return menu;
    }

    [Fact]
    public void The_list_shows_at_0_5_s_and_its_scroll_bar_glides_from_where_it_stood_to_0_92_in_1_8_s()
    {
        selection1 menu = null!;
        var m = Run("Selection1", (eng, mm) => menu = CharacterMenu(eng, mm, 0.3f));
        var started = m.E.Clock.GameTicks; // the first start ran in this frame
        while (!menu.ScrollView!.IsActiveSelf)
        {
            m.E.Step(Frame);
        }
        Assert.Equal(SimClock.ToTicks(0.5), m.E.Clock.GameTicks - started);
        // 18 frames are 0.9 s, half of the 1.8 s glide. From 0.3 the way to 0.92 is 0.62 long, so
        // an even glide stands at 0.3 + 0.31 = 0.61 here.
        m.E.Frames(18, Frame);
        Assert.Equal(0.3f + (0.62f * 0.5f), menu.sb!.Value, 4);
        m.E.Frames(18, Frame);
        Assert.Equal(0.92f, menu.sb.Value);
        // Ten more frames show that the bar rests at its target and does not run on past it.
        m.E.Frames(10, Frame);
        Assert.Equal(0.92f, menu.sb.Value);
    }

    [Fact]
    public void A_character_press_stores_its_number_and_opens_the_stored_scene_1_s_later()
    {
        var store = new KeyValueStore();
        // Stored before the engine starts, as the level menu would have left it for this scene.
        store.SetString("levelSelected", "level2");
        selection1 menu = null!;
        var m = Run("Selection1", (eng, mm) => menu = CharacterMenu(eng, mm), store);
        m.Driver.Click("/Canvas/2");
        Assert.Equal(2, m.E.Store.GetInt("characterSelected"));
        m.E.Frames(4, Frame);
        m.Driver.Click("/Canvas/1"); // overwrites the number; the first wait still loads
        Assert.Equal(1, m.E.Store.GetInt("characterSelected"));
        m.E.Seconds(2, Frame);
        // The wait runs from the press on 2, although the number stored at the end is the 1 of the
        // later press.
        Assert.Equal(SimClock.ToTicks(1), m.LoadDelayAfterFirstPress("level2"));
    }

    [Fact]
    public void A_character_button_without_a_number_only_sounds_and_sparkles_with_one_log_line()
    {
        selection1 menu = null!;
        var m = Run("Selection1", (eng, mm) => menu = CharacterMenu(eng, mm));
        var button = m.E.FindPath("/Canvas/two")!;
        // Errors are counted from here, so lines logged while the scene was starting do not
        // disturb the result.
        var before = m.E.Log.CountOf(LogLevel.Error);
        m.Driver.Click("/Canvas/two");
        Assert.True(menu.selecSound!.IsPlaying);
        Assert.True(menu.clickParticle!.IsPlaying);
        Assert.Equal(0, m.E.Tweens.CountOn(button));
        m.E.Seconds(2, Frame);
        Assert.False(m.E.Store.HasKey("characterSelected"));
        Assert.Equal(1, m.E.Log.CountOf(LogLevel.Error) - before);
        Assert.Equal("Selection1", m.E.Scenes.ActiveName);
        Assert.Single(m.Loads);
    }

    [Fact]
    public void With_no_level_stored_a_friend_opens_the_first_game_1_s_later_with_one_line()
    {
        // Reached from a game's corner button, not through the level menu: a friend's press is not a dead end.
        var m = Run("Selection1", (eng, mm) => CharacterMenu(eng, mm));
        var infos = m.E.Log.CountOf(LogLevel.Info);
        m.Driver.Click("/Canvas/1");
        m.E.Seconds(1.5, Frame);
        Assert.Equal(1, m.E.Store.GetInt("characterSelected"));
        Assert.Equal("level1", m.E.Scenes.ActiveName);
        // level1 is a fallback for this one load. Nothing is written to the store, so it does not
        // pass for a level the child chose.
        Assert.False(m.E.Store.HasKey("levelSelected"));
        Assert.Equal(1, m.E.Log.CountOf(LogLevel.Info) - infos);
        Assert.Equal(0, m.E.Log.CountOf(LogLevel.Warning));
        Assert.Equal(0, m.E.Log.CountOf(LogLevel.Error));
    }

    [Fact]
    public void Home_leads_out_of_the_character_menu()
    {
        var m = Run("Selection1", (eng, mm) => CharacterMenu(eng, mm));
        m.Driver.Click("/Canvas/Home");
        m.E.Step(Frame);
        Assert.Equal("MainScene", m.E.Scenes.ActiveName);
    }

    // ---------- draggable item ----------

    private sealed record DragFixture(selectionDrag Item, SceneObject Sibling, SceneObject Marker);

    /// <summary>
    /// Builds an item and a sibling under one parent, and a marker tagged Finish outside it. Item
    /// and marker start 10 units apart in x, so their triggers do not meet until a test moves the
    /// item. The marker's place outside the row matters: entering it rescales the item's siblings,
    /// and the marker must keep its size.
    /// </summary>
    private static DragFixture DragScene(Engine eng)
    {
        var cam = eng.CreateObject("Main Camera");
        cam.LocalPosition = new(0, 0, -10);
        cam.Add<Camera>().IsMain = true;
        eng.CreateObject("Controller").Add<selection1>().clickSound = null;
        var row = eng.CreateObject("Row");
        var item = eng.CreateObject("0", row);
        item.Tag = "Respawn";
        item.LocalPosition = new(-5, 0, 0);
        item.Add<BoxTrigger>();
        item.Add<PhysicsBody>();
        var drag = item.Add<selectionDrag>();
        var pulse = item.Add<ScaleHelper2>();
        pulse.FinalScale = Vector3.One;
        var sibling = eng.CreateObject("1", row);
        sibling.LocalPosition = new(-2, -3, 0);
        var marker = eng.CreateObject("Marker");
        marker.Tag = "Finish";
        marker.LocalPosition = new(5, 3, 0);
        marker.Add<BoxTrigger>();
        return new DragFixture(drag, sibling, marker);
    }

    [Fact]
    public void A_released_item_glides_back_0_3_units_a_frame_and_stops_exactly_where_it_was_pressed()
    {
        DragFixture s = null!;
        var m = Run("Selection1", (eng, _) => s = DragScene(eng));
        var item = s.Item.Object;
        var pressedAt = item.WorldPosition;
        m.Driver.PressOn(item);
        // The press switches the pulse off, and the end of the test checks that the glide home
        // does not switch it on again.
        Assert.False(item.Get<ScaleHelper2>()!.Enabled);
        // A pull of 2.9 units leaves 2.6 after the release frame. Eight steps of 0.3 cover 2.4 and
        // the ninth the last 0.2, hence the nine frames expected below.
        m.Driver.DragTo(pressedAt + new Vector3(2.9f, 0, 0), 5);
        m.Driver.Release(); // the release frame glides its first 0.3
        Assert.True(s.Item.isDone);
        Assert.Equal(2.6f, Vector3.Distance(pressedAt, item.WorldPosition), 3);
        var frames = 0;
        // The cap of 100 frames turns a glide that does not end into a failed check instead of a
        // hanging test.
        while (s.Item.isDone && frames < 100)
        {
            var before = item.WorldPosition;
            m.E.Step(Frame);
            frames++;
            // The small allowance is for float rounding in the positions.
            Assert.True(Vector3.Distance(before, item.WorldPosition) <= 0.3f + 1e-5f);
        }
        // Exact equality holds because the last, shorter step lands on the start point and does
        // not swing past it.
        Assert.Equal(pressedAt, item.WorldPosition);
        Assert.Equal(9, frames); // 2.6 units at 0.3 a frame
        Assert.False(item.Get<ScaleHelper2>()!.Enabled);
    }

    [Fact]
    public void Pressing_an_item_while_it_glides_back_makes_that_spot_the_return_point()
    {
        DragFixture s = null!;
        var m = Run("Selection1", (eng, _) => s = DragScene(eng));
        var item = s.Item.Object;
        m.Driver.PressOn(item);
        m.Driver.DragTo(item.WorldPosition + new Vector3(0, 3.1f, 0), 4);
        m.Driver.Release();
        // The release frame and these three take the item about 1.2 of its 3.1 units, so the next
        // press catches it on its way.
        m.E.Frames(3, Frame);
        m.Driver.PressOn(item);
        // Read while the item is held: the press has just replaced the return point, and the
        // release must lead back to this spot and not to (-5, 0, 0).
        var newSpot = s.Item.startPos;
        m.Driver.Release();
        m.E.Frames(20, Frame);
        Assert.Equal(newSpot, item.WorldPosition);
        Assert.NotEqual(new Vector3(-5, 0, 0), newSpot);
    }

    [Fact]
    public void An_item_entering_the_finish_marker_shows_at_1_and_its_siblings_at_0_8()
    {
        DragFixture s = null!;
        var m = Run("Selection1", (eng, _) => s = DragScene(eng));
        m.E.Frames(3, Frame);
        Assert.Equal(Vector3.One, s.Sibling.LocalScale);
        // Placed on the marker without a press or a drag, which shows that entering the trigger is
        // enough to set the scales.
        s.Item.Object.WorldPosition = s.Marker.WorldPosition;
        m.E.Step(Frame);
        Assert.Equal(Vector3.One, s.Item.Object.LocalScale);
        Assert.Equal(new Vector3(0.8f, 0.8f, 0.8f), s.Sibling.LocalScale);
        Assert.Equal(Vector3.One, s.Marker.LocalScale);
    }
}
