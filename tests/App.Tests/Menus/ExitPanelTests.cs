/*
 * Tests the exit dialog and the background music that lives beside it under one persistent object.
 * The first tests run on a small engine built by Start from a hand-made title scene and an empty
 * level1, which keeps the panel's own rules apart from the shipped content. The later ones boot
 * the shipped scenes through HeadlessHost and drive them with pointer and back-key input. In both,
 * ExitPanel.Instance leads to the live panel, whose child 0 is the dialog and child 1 the music,
 * while All and MusicPlaying search the whole object tree for duplicates.
 */
using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Tests.Menus;

public class ExitPanelTests
{
    /// <summary>A title-like scene holding an exit-dialog object under a holder (it must go to the root).</summary>
    private static CodeScene TitleScene(bool dialogActive = true) => new("MainScene", eng =>
    {
        var holder = eng.CreateObject("Holder");
        var panel = eng.CreateObject("ExitPanel", holder);
        panel.Add<ExitPanel>();
        // The dialog has to be created before the music, because the tests fetch them by position
        // with GetChild(0) and GetChild(1).
        var dialog = eng.CreateObject("Dialog", panel);
        dialog.LocalPosition = ExitPanel.ParkedPosition;
        dialog.SetActivation(dialogActive);
        var music = eng.CreateObject("Music", panel).Add<AudioSource>();
        music.Clip = new AudioClipAsset("theme") { Length = 30f, Loop = true };
        music.Loop = true;
        music.PlayOnActivate = true;
    });

    /// <summary>
    /// One frame is stepped after the start, so callers look at a scene that has already had an
    /// update. A null store leaves the engine to its default.
    /// </summary>
    private static Engine Start(KeyValueStore? store = null, bool dialogActive = true)
    {
        var e = new Engine(new EngineOptions { Store = store, Scenes = [TitleScene(dialogActive), Fixture.Empty("level1")] });
        e.Start();
        e.Step(Fixture.Frame60);
        return e;
    }

    /// <summary>
    /// Walks depth first from the roots, giving a parent before its children and siblings last to
    /// first. It is lazy, so the tree must not be changed while a caller is still enumerating.
    /// </summary>
    private static IEnumerable<SceneObject> All(Engine e)
    {
        var stack = new Stack<SceneObject>(e.Roots);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            foreach (var c in o.Children)
            {
                stack.Push(c);
            }
        }
    }

    /// <summary>
    /// An object without an AudioSource yields null, which fails the pattern, so it is simply not
    /// counted.
    /// </summary>
    private static int MusicPlaying(Engine e) => All(e).Count(o => o.Get<AudioSource>() is { IsPlaying: true });

    [Fact]
    public void Two_loads_of_the_title_keep_one_exit_dialog_and_one_music_source_playing()
    {
        var e = Start();
        var first = ExitPanel.Instance;
        Assert.NotNull(first);
        // The scene puts the panel under Holder, so a null parent shows that it moved itself to
        // the root.
        Assert.Null(first.Object.Parent);
        Assert.True(first.Object.IsPersistent);

        // The empty level1 holds no panel, so the first one has to outlive the change of scene.
        // Each of the two returns to the title then builds another copy, which must give way to
        // it.
        e.Scenes.Load("level1");
        e.Seconds(0.5);
        e.Scenes.Load("MainScene");
        e.Seconds(0.5);
        e.Scenes.Load("MainScene");
        e.Seconds(0.5);

        Assert.Same(first, ExitPanel.Instance);
        Assert.Single(All(e), o => o.Get<ExitPanel>() is not null);
        Assert.Equal(1, MusicPlaying(e));
        Assert.Equal(0, e.Log.CountOf(LogLevel.Error));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(-1, true)]
    [InlineData(1, false)]
    public void The_music_plays_unless_bgsound_holds_1(int? stored, bool on)
    {
        var store = new KeyValueStore();
        // A null row leaves the key unset, so a missing value is tested apart from a stored 0.
        if (stored is int v)
        {
            store.SetInt("bgsound", v);
        }
        var e = Start(store);
        var music = ExitPanel.Instance!.Object.GetChild(1);
        Assert.Equal(on, music.IsActiveSelf);
        Assert.Equal(on ? 1 : 0, MusicPlaying(e));
    }

    [Fact]
    public void The_music_follows_every_change_of_bgsound_within_one_frame()
    {
        var e = Start();
        var music = ExitPanel.Instance!.Object.GetChild(1);
        // Each step flips the state, starting from music that plays with no key stored. The last
        // goes from 1 to 2, showing that the music returns for a value other than 0 as well.
        foreach (var (value, on) in new[] { (1, false), (0, true), (1, false), (2, true) })
        {
            e.Store.SetInt("bgsound", value);
            e.Step(Fixture.Frame60);
            Assert.Equal(on, music.IsActiveSelf);
            Assert.Equal(on, music.Get<AudioSource>()!.IsPlaying);
        }
    }

    [Fact]
    public void The_back_key_shows_the_dialog_and_only_No_parks_it()
    {
        var e = Start(dialogActive: false);
        var dialog = ExitPanel.Instance!.Object.GetChild(0);

        ExitPanel.Instance.No(); // never shown: active, but out of sight
        Assert.True(dialog.IsActiveSelf);
        Assert.Equal(ExitPanel.ParkedPosition, dialog.LocalPosition);

        // The second round presses back while the dialog is already up, so a key that toggled it
        // would fail here.
        for (var i = 0; i < 2; i++)
        {
            e.Input.Back();
            e.Step(Fixture.Frame60);
            Assert.True(dialog.IsActiveSelf);
            Assert.Equal(Vector3.Zero, dialog.LocalPosition);
        }
        e.Frames(5);
        Assert.Equal(Vector3.Zero, dialog.LocalPosition);

        ExitPanel.Instance.No();
        // The literal pins the parked position itself, where the earlier check only compares with
        // the constant and would follow a change to it.
        Assert.Equal(new Vector3(1700, 0, 0), dialog.LocalPosition);
        Assert.False(e.App.QuitRequested);
        ExitPanel.Instance.ExitApplication();
        Assert.True(e.App.QuitRequested);
    }

    [Fact]
    public void While_the_quit_panel_is_up_the_tool_under_it_neither_follows_nor_fills_its_bar_and_after_No_it_plays_on()
    {
        var host = HeadlessHost.FromFolder(AppInfo.ScenesFolder, new HostOptions { StartScene = "MainScene", Assemblies = [AppInfo.Assembly] });
        var d = host.Driver;
        d.RunSeconds(1f);
        host.Engine.Scenes.Load("level2");
        d.RunFrames(2);
        // The stage is played until the cream is armed, since a bar that stays at 0 would prove
        // nothing about a tool that could not be used yet.
        var run = new StageWalk(d);
        run.TapWhenReady("/Holes/0", 1);
        run.WaitArmed("/cream");
        var cream = d.Find("/cream");
        var bar = d.Get<Slider>("/Canvas/statusSlider");
        var start = cream.WorldPosition;

        // The back key comes while the cream is held: the panel holds the pointer, the drag ends there.
        d.PressOn(cream);
        d.Back();
        var dialog = ExitPanel.Instance!.Object.GetChild(0);
        Assert.Same(dialog, host.Engine.Input.Dialog);
        // The pointer is still down from the press before the back key, so this carries on the
        // same drag over the spot where the cream would work.
        d.DragOnto("/zoomInHole/cavity", 30);
        d.Hold(120);
        d.Release();
        // The extra frames leave time for any movement after the release, as the position is then
        // compared exactly.
        d.RunFrames(30);
        Assert.Equal(start, cream.WorldPosition);
        Assert.Equal(0f, bar.Value);

        // A fresh press on the tool, beside the panel, reaches nothing either.
        d.PressOn(cream);
        d.DragOnto("/zoomInHole/cavity", 30);
        d.Hold(60);
        d.Release();
        Assert.Equal(0f, bar.Value);

        d.Click("/ExitPanel/Dialog/NoButton");
        Assert.Null(host.Engine.Input.Dialog);
        // The same drag and 60-frame hold as before now fill the bar, so the earlier zeros came
        // from the panel and not from a missed target.
        d.PressOn(cream);
        d.DragOnto("/zoomInHole/cavity", 30);
        d.Hold(60);
        Assert.True(bar.Value > 0f, "the cream fills its bar again once the panel is gone");
        Assert.Equal(0, host.Engine.Log.CountOf(LogLevel.Error));
    }

    /// <summary>
    /// A game opened straight by its address, without the title: its own exit-dialog object registers, so the
    /// back key brings the quit question up (and it holds the pointer) and the music plays; reached from the
    /// title, the scene's copy gives way to the title's, and one dialog and one music source remain.
    /// </summary>
    [Theory]
    [InlineData("Selection2")]
    [InlineData("Selection1")]
    [InlineData("SelectioN")]
    [InlineData("level1")]
    [InlineData("level2")]
    [InlineData("level3")]
    [InlineData("level4")]
    [InlineData("level5")]
    [InlineData("CakeMaking5")]
    [InlineData("Level1")]
    [InlineData("Level4Part2")]
    [InlineData("level6")]
    [InlineData("Level4")]
    public void A_game_scene_has_the_quit_question_and_the_music_whether_or_not_the_title_ran(string scene)
    {
        var alone = HeadlessHost.FromFolder(AppInfo.ScenesFolder, new HostOptions { StartScene = scene, Assemblies = [AppInfo.Assembly] });
        alone.Driver.RunSeconds(1f);
        Assert.NotNull(ExitPanel.Instance);
        var dialog = ExitPanel.Instance.Object.GetChild(0);
        alone.Driver.Back();
        Assert.Equal(Vector3.Zero, dialog.LocalPosition);
        Assert.Same(dialog, alone.Engine.Input.Dialog);
        Assert.Equal(1, MusicPlaying(alone.Engine));
        alone.Driver.Click("/ExitPanel/Dialog/NoButton");
        Assert.Null(alone.Engine.Input.Dialog);

        // ExitPanel.Instance is static, so the checks that read it for the first host are finished
        // before this second one starts.
        var viaTitle = HeadlessHost.FromFolder(AppInfo.ScenesFolder, new HostOptions { StartScene = "MainScene", Assemblies = [AppInfo.Assembly] });
        viaTitle.Driver.RunSeconds(1f);
        var first = ExitPanel.Instance;
        viaTitle.Engine.Scenes.Load(scene);
        viaTitle.Driver.RunSeconds(1f);
        // By now the scene's own copy has had a second to load and give way. Both the instance and
        // the number of panels are checked, because a leftover copy could exist without being the
        // instance.
        Assert.Same(first, ExitPanel.Instance);
        Assert.Single(All(viaTitle.Engine), o => o.Get<ExitPanel>() is not null);
        Assert.Equal(1, MusicPlaying(viaTitle.Engine));
        Assert.Equal(0, alone.Engine.Log.CountOf(LogLevel.Error) + viaTitle.Engine.Log.CountOf(LogLevel.Error));
    }

    /// <summary>
    /// Under the quit question the waiting tool's idle pulse stands still, as the game under it does, and pulses
    /// on once No parks the question; the scene's own timing is not held (the pulse only shows).
    /// </summary>
    [Fact]
    public void Under_the_quit_question_the_waiting_tools_pulse_stands_still_and_after_No_it_pulses_on()
    {
        var host = HeadlessHost.FromFolder(AppInfo.ScenesFolder, new HostOptions { StartScene = "level1", Assemblies = [AppInfo.Assembly] });
        var d = host.Driver;
        new StageWalk(d).WaitArmed("/pipeM");
        var pipe = d.Find("/pipeM");
        d.RunFrames(10);
        d.Back();
        // The scale is read after the back key, at whatever point of the pulse the freeze caught
        // it.
        var held = pipe.LocalScale;
        var frame = host.Engine.Clock.Frame;
        d.RunFrames(40);
        Assert.Equal(held, pipe.LocalScale);
        // The clock must have advanced by all 40 frames, which shows that only the pulse stood
        // still and not the whole simulation.
        Assert.Equal(frame + 40, host.Engine.Clock.Frame);

        d.Click("/ExitPanel/Dialog/NoButton");
        d.RunFrames(10);
        Assert.NotEqual(held, pipe.LocalScale);
        Assert.Equal(0, host.Engine.Log.CountOf(LogLevel.Error));
    }
}
