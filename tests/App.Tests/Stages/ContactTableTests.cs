/*
 * Checks that contact and drag rows choose their handlers by name, tag and an optional condition.
 * Each test builds objects in a small engine, passes them with a row table to
 * ContactTable.Dispatch, DragModel.RunRows or a ContactCore, and compares a journal of strings
 * with the expected calls. The handlers write as they run, so the journal shows their order as
 * well as the choice. Objects created by a scene callback exist only once the engine has started.
 */
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Tests.Stages;

/// <summary>The dispatcher and drag tables: every row is tested, with no else; names and tags are read at call time.</summary>
public class ContactTableTests
{
    private sealed class Journal
    {
        public List<string> Calls { get; } = [];

        public bool Flag { get; set; }
    }

    /// <summary>
    /// Both "band" rows can run in one dispatch, the second only while Flag is set. "wrong tool" is
    /// in no expected result, so it would show up if a row's own name were ignored.
    /// </summary>
    private static readonly ContactRow<Journal>[] Rows =
    [
        new("tip", MatchBy.Name, "water", true, static (j, o) => j.Calls.Add("rub " + o.Name)),
        new("tip", MatchBy.Tag, "band", false, static (j, o) => j.Calls.Add("spot " + o.Name)),
        new("tip", MatchBy.Tag, "band", false, static (j, o) => j.Calls.Add("flagged " + o.Name), static j => j.Flag),
        new("other", MatchBy.Name, "water", true, static (j, o) => j.Calls.Add("wrong tool")),
    ];

    private static (SceneObject Tip, SceneObject Water, HandHint Hint) Objects()
    {
        SceneObject? tip = null, water = null, hint = null;
        var engine = new Engine(new EngineOptions
        {
            Scenes = [new CodeScene("s", e =>
            {
                tip = e.CreateObject("tip");
                water = e.CreateObject("water");
                hint = e.CreateObject("hint");
            })],
        });
        engine.Start();
        return (tip!, water!, new HandHint(hint!));
    }

    /// <summary>
    /// The fourth case swaps the two words: name "band" and tag "water" match nothing, since a row
    /// compares only the property it asks for. With tag "band" and the flag set, both tag rows run
    /// and give "spot dot|flagged dot". The hint goes inactive only in the first case, whose row
    /// has true as its fourth argument.
    /// </summary>
    [Theory]
    [InlineData("water", "Untagged", false, "rub water", false)]
    [InlineData("dot", "band", false, "spot dot", true)]
    [InlineData("dot", "band", true, "spot dot|flagged dot", true)]
    [InlineData("band", "water", false, "", true)]
    public void Rows_match_own_name_and_other_name_or_tag(string otherName, string otherTag, bool flag, string expected, bool hintStays)
    {
        var (tip, water, hint) = Objects();
        water.Name = otherName;
        water.Tag = otherTag;
        var journal = new Journal { Flag = flag };
        ContactTable.Dispatch(Rows, journal, hint, tip, water);
        Assert.Equal(expected, string.Join("|", journal.Calls));
        Assert.Equal(hintStays, hint.Object.IsActiveSelf);
    }

    [Fact]
    public void A_retag_between_calls_is_seen_by_the_next_call()
    {
        var (tip, spot, hint) = Objects();
        spot.Name = "dot";
        spot.Tag = "band";
        var journal = new Journal();
        ContactTable.Dispatch(Rows, journal, hint, tip, spot);
        // No row fits the second call now, so the journal keeps its single entry; a tag remembered
        // from the first call would add another.
        spot.Tag = "Lock";
        ContactTable.Dispatch(Rows, journal, hint, tip, spot);
        Assert.Equal(["spot dot"], journal.Calls);
    }

    [Fact]
    public void Every_matching_drag_row_runs_in_table_order_by_name_or_tag()
    {
        DragRow<Journal, string>[] rows =
        [
            new("brush", static (j, t) => j.Calls.Add("first " + t)),
            new("pipeM", static (j, t) => j.Calls.Add("pipe")),
            new("brush", static (j, t) => j.Calls.Add("second " + t), static j => !j.Flag),
            new("tool", static (j, t) => j.Calls.Add("tagged " + t), By: MatchBy.Tag),
            new("brush", static (j, t) => j.Calls.Add("third " + t)),
        ];
        var (pressed, _, _) = Objects();
        pressed.Name = "brush";
        pressed.Tag = "tool";
        var journal = new Journal();
        // Name "brush" and tag "tool" fit four rows while the flag is clear; only "pipeM" is
        // passed over.
        DragModel.RunRows(rows, pressed, journal, "b");
        journal.Flag = true;
        // Names are compared with case, so "Brush" fits no name row and this run adds only "tagged
        // b".
        pressed.Name = "Brush";
        DragModel.RunRows(rows, pressed, journal, "b");
        pressed.Name = "brush";
        DragModel.RunRows(rows, pressed, journal, "c");
        Assert.Equal(["first b", "second b", "tagged b", "third b", "tagged b", "first c", "tagged c", "third c"], journal.Calls);
    }

    [Fact]
    public void A_row_may_match_its_own_object_by_tag()
    {
        ContactRow<Journal>[] rows = [new("spreader", MatchBy.Name, "water", false, static (j, o) => j.Calls.Add("spread"), OwnBy: MatchBy.Tag)];
        var (tip, water, hint) = Objects();
        var journal = new Journal();
        ContactTable.Dispatch(rows, journal, hint, tip, water);
        tip.Tag = "spreader";
        ContactTable.Dispatch(rows, journal, hint, tip, water);
        Assert.Equal(["spread"], journal.Calls);
    }

    /// <summary>
    /// The last case has equal names but different tags and must not pair by tag; the first has
    /// equal names and different tags and must pair by name.
    /// </summary>
    [Theory]
    [InlineData(MatchBy.Name, "cap", "x", "cap", "y", true)]
    [InlineData(MatchBy.Name, "cap", "x", "glasses", "x", false)]
    [InlineData(MatchBy.Tag, "0", "bracelet", "1", "bracelet", true)]
    [InlineData(MatchBy.Tag, "0", "bracelet", "0", "tatto", false)]
    public void An_alike_row_pairs_objects_of_equal_name_or_tag_whatever_it_reads(MatchBy by, string ownName, string ownTag, string otherName, string otherTag, bool pairs)
    {
        ContactRow<Journal>[] rows = [ContactRow<Journal>.Alikes(by, false, static (j, own, other) => j.Calls.Add($"{own.Name}>{other.Name}"))];
        var (own, other, hint) = Objects();
        (own.Name, own.Tag, other.Name, other.Tag) = (ownName, ownTag, otherName, otherTag);
        var journal = new Journal();
        ContactTable.Dispatch(rows, journal, hint, own, other);
        Assert.Equal(pairs ? [$"{ownName}>{otherName}"] : [], journal.Calls);
    }

    [Fact]
    public void The_dispatcher_core_calls_the_live_controller_only_and_a_row_may_take_both_objects()
    {
        ContactRules<Board> rules = new(
            [new("tip", MatchBy.Tag, "band", true, static (b, own, other) => b.Calls.Add($"start {own.Name}<{other.Name}"))],
            [new("tip", MatchBy.Name, "water", false, static (b, o) => b.Calls.Add("step " + o.Name), static b => b.flag)],
            static b => null);
        Board? board = null;
        var engine = new Engine(new EngineOptions { Scenes = [new CodeScene("s", e => board = e.CreateObject("Controller").Add<Board>())] });
        engine.Start();
        // Board registers itself in OnStart, so a step has to run before the core can find it.
        engine.Step(0.02);
        var core = new ContactCore<Board>(Board.instance, rules);
        var tip = engine.CreateObject("tip");
        var spot = engine.CreateObject("dot");
        spot.Tag = "band";
        var water = engine.CreateObject("water");

        core.Start(tip, spot);
        core.Step(tip, water);
        board!.flag = true;
        core.Step(tip, water);
        // After the destroy and one step there is no live controller to call, so the two calls
        // below add nothing although the flag is still set.
        engine.Destroy(board.Object);
        engine.Step(0.02);
        core.Start(tip, spot);
        core.Step(tip, water);

        Assert.Equal(["start tip<dot", "step water"], board.Calls);
    }
}
