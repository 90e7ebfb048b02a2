/*
 * Starts handlers of the level1 controller through button clicks and follows what they set off:
 * rub stages with their coin, the level-up panel, and the sliding decoration grids. WithHead opens
 * a rig, runs an optional scene builder and binds one extra button to a method found by name. Grid
 * and GridWithButtons are such builders and fill the controller's fields before the first frame.
 * Waits are counted in frames, so the expected numbers depend on the rig's frame length.
 */
using System.Numerics;
using Playcare.App.Scenes.Checkup;
using Playcare.Platform;

namespace Playcare.App.Tests.Checkup;

/// <summary>
/// The chains no code of the scene starts (spray, towel, decoration grid), started the only way they can be:
/// through a button whose click scene data binds to their first method. Once started, each plays through its
/// dispatcher rows to its end and into the run.
/// </summary>
public class CheckupChainTests
{
    /// <summary>A rig with one button bound to the given head method of the controller.</summary>
    private static (CheckupRig Rig, Button Button) WithHead(string head, Action<Engine, level1>? extra = null)
    {
        // The button is created inside the callback that Open runs while it builds the scene, so
        // it is set by the time the method returns.
        Button? button = null;
        var rig = CheckupRig.Open(extra: (e, s) =>
        {
            extra?.Invoke(e, s);
            var o = e.CreateObject("headButton");
            button = o.Add<Button>();
            // The method is looked up by its name as text, so renaming it in level1 breaks these
            // tests at run time; the exception then carries the missing name.
            var method = ComponentType.Of(typeof(level1)).Find(head) ?? throw new InvalidOperationException(head);
            button.Click.Bind(new BoundCall(s, method, CallArg.None, false));
        });
        rig.Frames(1);
        return (rig, button!);
    }

    /// <summary>
    /// Each row gives the handler, the tool and its target, the frames until the tool is armed,
    /// then the tool that follows and the frames until that one is armed. In both rows the finished
    /// stage leads to a tool outside the chain.
    /// </summary>
    [Theory]
    [InlineData("towelCome", "/towel", "waterScreen", 25, "/magnifierM", 60)]
    [InlineData("sprayBlink2", "/spray2", "spryaCollider2", 90, "/dotremover", 55)]
    public void A_bound_rub_chain_arms_its_tool_ends_with_a_coin_and_leads_into_the_run(
        string head, string tool, string target, int armedAfter, string next, int nextArmedAfter)
    {
        var (rig, button) = WithHead(head);
        Assert.False(rig.Collider(tool).Enabled);
        button.Click.Raise();
        Assert.Equal(armedAfter, rig.FramesUntil(() => rig.Collider(tool).Enabled));
        Assert.False(rig.Tool(tool).isStop);

        var dispatcher = rig.Find(tool).Get<level1Collider>()!;
        var other = rig.Collider("/" + target);
        // Delivers steps 1 to 459, with a frame after each. The coin count must still be 0 here,
        // because the stage ends exactly on step 460, the call after the loop.
        for (var step = 1; step < 460; step++)
        {
            dispatcher.OnContactStep(other);
            rig.Frames(1);
        }
        Assert.Equal(0, rig.Store.GetInt("TotalCoins"));
        dispatcher.OnContactStep(other);
        Assert.Equal(1, rig.Store.GetInt("TotalCoins"));
        Assert.True(rig.Tool(tool).isStop);
        Assert.False(rig.Collider(tool).Enabled);
        Assert.False(other.Enabled);
        Assert.Equal(nextArmedAfter, rig.FramesUntil(() => rig.Collider(next).Enabled));
        // The next tool can be armed while the finished one is still moving, so it gets 30 more
        // frames to leave the screen.
        rig.Frames(30);
        Assert.True(rig.Find(tool).LocalPosition.Y < -14f, "the finished tool leaves the screen downwards");
    }

    /// <summary>
    /// Calls towelRub directly, without the dispatcher and without frames in between, so the number
    /// of calls alone drives the progress.
    /// </summary>
    [Fact]
    public void The_towel_fades_the_wet_screen_with_its_progress_and_clears_it_at_the_end()
    {
        var (rig, button) = WithHead("towelCome");
        button.Click.Raise();
        rig.FramesUntil(() => rig.Collider("/towel").Enabled);
        var image = rig.Find("/waterScreen").Get<Image>()!;
        for (var step = 0; step < 100; step++)
        {
            rig.Scene.towelRub(rig.Scene.waterScreen!);
        }
        // The alpha mirrors the progress, and the red channel shows that the image's colour itself
        // stays untouched.
        Assert.Equal(1f - rig.Scene.fillValue, image.Color.A, 6);
        Assert.Equal(1f, image.Color.R);
        // These 360 calls bring the total to 460, the step on which the stage ends and the alpha
        // becomes exactly 0.
        for (var step = 0; step < 360; step++)
        {
            rig.Scene.towelRub(rig.Scene.waterScreen!);
        }
        Assert.Equal(0f, image.Color.A);
    }

    /// <summary>
    /// Both handlers end at the panel without paying a coin. Only tickBtnPress1 also clears the
    /// decoration away, hence the extra checks for that row.
    /// </summary>
    [Theory]
    [InlineData("tickPress11", 75)]
    [InlineData("tickBtnPress1", 170)]
    public void The_tick_handlers_bring_the_level_up_panel(string head, int frames)
    {
        var (rig, button) = WithHead(head, Grid);
        button.Click.Raise();
        Assert.Equal(frames, rig.FramesUntil(() => rig.Find("/Canvas/levelUp").IsActiveSelf));
        Assert.Equal(0, rig.Store.GetInt("TotalCoins"));
        if (head == "tickBtnPress1")
        {
            Assert.False(rig.Find("/tick").IsActiveSelf);
            // Both targets lie 10 to the left of their anchors: the tab bar goes from anchor x 0
            // to -10, the grids from anchor x 1 to -9.
            Assert.Equal(new Vector3(-10f, 3f, 0f), rig.Find("/tabs").WorldPosition);
            Assert.Equal(new Vector3(-9f, 1f, 0f), rig.Find("/grid0").WorldPosition);
        }
    }

    /// <summary>
    /// After 26 frames both grids rest 10 left of their anchor (1 - 10 = -9), while the tab bar
    /// stops 0.9 right of its own (0 + 0.9). The heights equal those of the anchors.
    /// </summary>
    [Fact]
    public void The_grid_arrival_slides_every_grid_and_the_tab_bar_to_their_anchors()
    {
        var (rig, button) = WithHead("decGridCome", Grid);
        button.Click.Raise();
        rig.Frames(26);
        Assert.Equal(new Vector3(-9f, 1f, 0f), rig.Find("/grid0").WorldPosition);
        Assert.Equal(new Vector3(-9f, 1f, 0f), rig.Find("/grid1").WorldPosition);
        Assert.Equal(new Vector3(0.9f, 3f, 0f), rig.Find("/tabs").WorldPosition);
    }

    /// <summary>Two grids, a tab bar, their anchors, two layers and the tick button.</summary>
    internal static void Grid(Engine e, level1 s)
    {
        // The objects have no parent, so the local position set here is also the world position
        // the tests compare.
        SceneObject At(string name, float x, float y)
        {
            var o = e.CreateObject(name);
            o.LocalPosition = new Vector3(x, y, 0f);
            return o;
        }
        // Both grids and the tab bar start at x 12, away from every position checked later, so a
        // match proves that they moved.
        s.decGrids = [At("grid0", 12f, 1f), At("grid1", 12f, 1f)];
        s.gridBtns = At("tabs", 12f, 3f);
        s.gridPos1 = At("anchorTabs", 0f, 3f);
        s.gridPos2 = At("anchorGrids", 1f, 1f);
        s.dec1 = At("layer1", 0f, 0f);
        // The layers' renderers start switched off, so an enabled one shows that an item was
        // applied.
        s.dec1.Add<SpriteRenderer>().Enabled = false;
        s.dec5 = At("layer5", 0f, 0f);
        s.dec5.Add<SpriteRenderer>().Enabled = false;
        s.decSprites1 = [new SpriteAsset("d1_0"), new SpriteAsset("d1_1")];
        s.decSprites5 = [new SpriteAsset("d5_0"), new SpriteAsset("d5_1"), new SpriteAsset("d5_2"), new SpriteAsset("d5_3")];
        s.tickBtnDec = At("tick", 0f, -3f);
        s.tickBtnDec.SetActivation(false);
    }

    /// <summary>
    /// The tab's name is the index of its grid. Grid 2 comes to rest at 1 + 1.8 = 2.8, and the
    /// other two go to 1 - 10 = -9. The head button is bound but not pressed here.
    /// </summary>
    [Fact]
    public void A_tab_slides_its_grid_in_and_every_other_grid_out()
    {
        var (rig, _) = WithHead("decGridCome", GridWithButtons);
        rig.Frames(1);
        rig.Tap(rig.Find("/Canvas/Tabs/2"));
        Assert.Equal(2, rig.Scene.current);
        Assert.Equal(1, rig.Plays("/Sounds/clickSound"));
        rig.Frames(25);
        Assert.Equal(new Vector3(2.8f, 1f, 0f), rig.Find("/grid2").WorldPosition);
        Assert.Equal(new Vector3(-9f, 1f, 0f), rig.Find("/grid0").WorldPosition);
        Assert.Equal(new Vector3(-9f, 1f, 0f), rig.Find("/grid1").WorldPosition);
    }

    /// <summary>
    /// Item "3" of category 5 leaves the tick hidden, while item "1" of category 1 brings it up. In
    /// both cases the item's name is the index into the sprites of its category.
    /// </summary>
    [Theory]
    [InlineData("/Canvas/Items5/3", "/layer5", "d5_3", false)]
    [InlineData("/Canvas/Items1/1", "/layer1", "d1_1", true)]
    public void An_item_dresses_its_layer_and_some_categories_show_the_tick(string item, string layer, string picture, bool tick)
    {
        var (rig, _) = WithHead("decGridCome", GridWithButtons);
        rig.Frames(1);
        rig.Tap(rig.Find(item));
        var sprite = rig.Find(layer).Get<SpriteRenderer>()!;
        Assert.True(sprite.Enabled);
        Assert.Equal(picture, sprite.Sprite!.Name);
        Assert.Equal(1, rig.Plays("/Sounds/decApplySound"));
        Assert.Equal(1, rig.Plays("/Sounds/completionSound"));
        // The sum accepts a burst from either effect but requires that just one of them played
        // once.
        Assert.Equal(1, rig.Bursts("/Effects/burstA") + rig.Bursts("/Effects/burstB"));
        Assert.Equal(tick, rig.Find("/tick").IsActiveSelf);
    }

    /// <summary>
    /// The name "four" gives no index. The layer must stay off, and exactly one log line must quote
    /// the name.
    /// </summary>
    [Fact]
    public void An_item_button_whose_name_is_no_item_number_logs_and_changes_nothing()
    {
        var (rig, _) = WithHead("decGridCome", GridWithButtons);
        rig.Frames(1);
        rig.Tap(rig.Find("/Canvas/Items5/four"));
        Assert.False(rig.Find("/layer5").Get<SpriteRenderer>()!.Enabled);
        Assert.Single(rig.Engine.Log.Lines, l => l.Contains("\"four\"", StringComparison.Ordinal));
    }

    /// <summary>The grid with three grids, a tab bar of buttons "0" to "2", and item buttons of categories 1 and 5.</summary>
    private static void GridWithButtons(Engine e, level1 s)
    {
        // Grid has to run first, because the third grid is appended to the array it creates and
        // becomes index 2 there, matching the tab named "2".
        Grid(e, s);
        var third = e.CreateObject("grid2");
        third.LocalPosition = new Vector3(12f, 1f, 0f);
        s.decGrids = [.. s.decGrids, third];
        var canvas = e.FindPath("/Canvas")!;
        void Buttons(string group, string method, float y, params string[] names)
        {
            var g = e.CreateObject(group, canvas);
            g.LocalPosition = new Vector3(0f, y, 0f);
            var entry = ComponentType.Of(typeof(level1)).Find(method)!;
            for (var i = 0; i < names.Length; i++)
            {
                var b = e.CreateObject(names[i], g);
                // Buttons stand 200 apart and are 120 wide, and the three groups are 300 apart in
                // height, so no two overlap and a tap reaches one button.
                b.LocalPosition = new Vector3(-400f + (200f * i), 0f, 0f);
                b.Add<UiRect>().Size = new Vector2(120f, 120f);
                b.Add<Image>();
                // The handler is bound without an argument, so the buttons of a group differ for
                // it only by which one was pressed; their names carry the choice.
                b.Add<Button>().Click.Bind(new BoundCall(s, entry, CallArg.None, false));
            }
        }
        Buttons("Tabs", "decgridIn1", 300f, "0", "1", "2");
        Buttons("Items1", "changeDec1", 0f, "0", "1");
        Buttons("Items5", "changeDec5", -300f, "0", "1", "2", "3", "four");
    }
}
