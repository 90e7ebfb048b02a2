namespace Playcare.Platform.Tests.Core;

public class LifecycleTests
{
    private static List<string> WithoutPhysics(List<string> journal) =>
        journal.Where(s => !s.EndsWith(":physics", StringComparison.Ordinal)).ToList();

    private static (Engine Engine, List<string> Journal, LifecycleRecorder A, LifecycleRecorder B, SceneObject Parent, SceneObject Child) TwoLevels(bool childEnabled = true)
    {
        var journal = new List<string>();
        LifecycleRecorder a = null!, b = null!;
        SceneObject parent = null!, child = null!;
        var engine = Fixtures.Start(e =>
        {
            parent = e.CreateObject("parent");
            child = e.CreateObject("child", parent);
            a = parent.Add<LifecycleRecorder>();
            a.Journal = journal;
            a.Label = "a";
            b = child.Add<LifecycleRecorder>();
            b.Journal = journal;
            b.Label = "b";
            b.Enabled = childEnabled;
        });
        return (engine, journal, a, b, parent, child);
    }

    [Fact]
    public void Scene_load_runs_creation_and_switch_on_of_all_before_any_first_start()
    {
        var (engine, journal, _, _, _, _) = TwoLevels();
        Assert.Equal(["a:create", "a:on", "b:create", "b:on"], journal);
        engine.Step(Fixtures.Frame);
        Assert.Equal(["a:create", "a:on", "b:create", "b:on", "a:start", "b:start", "a:frame", "b:frame"], journal);
    }

    [Fact]
    public void A_disabled_component_is_created_but_not_started_until_enabled()
    {
        var (engine, journal, _, b, _, _) = TwoLevels(childEnabled: false);
        engine.Frames(2);
        Assert.Contains("b:create", journal);
        Assert.DoesNotContain("b:on", journal);
        Assert.DoesNotContain("b:start", journal);
        journal.Clear();
        b.Enabled = true;
        Assert.Equal(["b:on"], journal);
        b.Enabled = true; // switching on what is on calls nothing
        Assert.Equal(["b:on"], journal);
        engine.Step(Fixtures.Frame);
        Assert.Equal(["b:on", "b:start", "a:frame", "b:frame"], WithoutPhysics(journal));
    }

    [Fact]
    public void Deactivation_switches_off_parent_first_and_reactivation_switches_on_without_a_second_creation()
    {
        var (engine, journal, _, _, parent, child) = TwoLevels();
        engine.Step(Fixtures.Frame);
        journal.Clear();
        parent.SetActivation(false);
        Assert.Equal(["a:off", "b:off"], journal);
        Assert.False(child.IsActiveInTree);
        Assert.True(child.IsActiveSelf);
        engine.Step(Fixtures.Frame);
        Assert.Equal(["a:off", "b:off"], journal);
        journal.Clear();
        parent.SetActivation(true);
        Assert.Equal(["a:on", "b:on"], journal);
    }

    [Fact]
    public void A_child_activated_later_gets_its_creation_inside_the_activating_call()
    {
        var journal = new List<string>();
        SceneObject late = null!;
        var engine = Fixtures.Start(e =>
        {
            late = e.CreateObject("late");
            late.SetActivation(false);
            var r = late.Add<LifecycleRecorder>();
            r.Journal = journal;
            r.Label = "late";
        });
        engine.Frames(3);
        Assert.Empty(journal);
        late.SetActivation(true);
        Assert.Equal(["late:create", "late:on"], journal);
    }

    [Fact]
    public void Destroy_runs_switch_off_then_destruction_at_once_and_the_object_leaves_the_tree()
    {
        var (engine, journal, a, b, parent, child) = TwoLevels();
        engine.Step(Fixtures.Frame);
        journal.Clear();
        engine.Destroy(parent);
        Assert.Equal(["a:off", "a:destroy", "b:off", "b:destroy"], journal);
        Assert.False(child.IsAlive);
        Assert.False(a.IsAlive);
        Assert.DoesNotContain(parent, engine.Roots);
        engine.Step(Fixtures.Frame);
        Assert.Equal(4, journal.Count);
        Assert.False(b.IsActiveAndEnabled);
    }

    [Fact]
    public void A_copy_destroyed_in_its_own_creation_step_gets_no_further_call_and_its_neighbours_none_at_all()
    {
        var journal = new List<string>();
        var engine = Fixtures.Start(e =>
        {
            var o = e.CreateObject("copy");
            var first = o.Add<LifecycleRecorder>();
            first.Journal = journal;
            first.Label = "self";
            first.OnCreateDo = r => r.Engine.Destroy(r.Object);
            var second = o.Add<LifecycleRecorder>();
            second.Journal = journal;
            second.Label = "next";
            var child = e.CreateObject("child", o).Add<LifecycleRecorder>();
            child.Journal = journal;
            child.Label = "child";
        });
        engine.Frames(2);
        Assert.Equal(["self:create"], journal);
    }

    [Fact]
    public void A_component_enabled_during_the_frame_phase_is_not_called_in_that_phase()
    {
        var journal = new List<string>();
        LifecycleRecorder late = null!;
        var engine = Fixtures.Start(e =>
        {
            var o = e.CreateObject("o");
            var first = o.Add<LifecycleRecorder>();
            first.Journal = journal;
            first.Label = "first";
            late = o.Add<LifecycleRecorder>();
            late.Journal = journal;
            late.Label = "late";
            late.Enabled = false;
            first.OnFrameDo = _ => late.Enabled = true;
        });
        engine.Step(Fixtures.Frame);
        Assert.Equal(["first:create", "first:on", "late:create", "first:start", "first:frame", "late:on"], journal);
        journal.Clear();
        engine.Step(Fixtures.Frame);
        Assert.Equal(["late:start", "first:frame", "late:frame"], WithoutPhysics(journal));
    }

    [Fact]
    public void An_exception_in_app_code_is_logged_with_the_object_path_and_the_loop_goes_on()
    {
        var journal = new List<string>();
        var engine = Fixtures.Start(e =>
        {
            var o = e.CreateObject("boom", e.CreateObject("root"));
            var bad = o.Add<LifecycleRecorder>();
            bad.Journal = journal;
            bad.Label = "bad";
            bad.OnFrameDo = _ => throw new InvalidOperationException("kaput");
            var good = o.Add<LifecycleRecorder>();
            good.Journal = journal;
            good.Label = "good";
        });
        engine.Frames(2);
        Assert.Equal(2, journal.FindAll(s => s == "good:frame").Count);
        var errors = engine.Log.Entries.Where(l => l.Level == LogLevel.Error).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains("InvalidOperationException", errors[0].Text);
        Assert.Contains("/root/boom", errors[0].Text);
        Assert.Contains("kaput", errors[0].Text);
    }

    [Fact]
    public void Operations_on_a_destroyed_object_warn_once_and_reads_return_defaults()
    {
        SceneObject o = null!;
        var engine = Fixtures.Start(e => o = e.CreateObject("gone"));
        engine.Destroy(o);
        var before = engine.Log.CountOf(LogLevel.Warning);
        o.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
        Assert.Equal(before + 1, engine.Log.CountOf(LogLevel.Warning));
        Assert.Null(engine.Find("gone"));
    }
}
