/*
 * Runs small hand-made tables through ContactTable.Dispatch and DragModel.RunRows and checks which
 * row actions fired, and in what order. The actions are static lambdas that write to the Journal
 * passed in, so its call list is the evidence, while its Flag drives the optional guard of a row.
 * Contact tests take fresh objects from Objects, rename or retag them, then dispatch.
 */
using Playcare.App.Scenes.Dental;
using Playcare.Platform;

namespace Playcare.App.Tests.Dental;

/// <summary>The dispatcher and drag tables: every row is tested, with no else; names and tags are read at call time.</summary>
public class ContactTableTests
{
    private sealed class Journal
    {
        public List<string> Calls { get; } = [];

        public bool Flag { get; set; }
    }

    /// <summary>
    /// The fourth value decides whether a match puts the hint away: the "water" row has true and
    /// its case ends with the hint inactive. The "other" row shares that target, so "wrong tool"
    /// would appear if the tool's own name were ignored.
    /// </summary>
    private static readonly ContactRow<Journal>[] Rows =
    [
        new("tip", OtherBy.Name, "water", true, static (j, o) => j.Calls.Add("rub " + o.Name)),
        new("tip", OtherBy.Tag, "band", false, static (j, o) => j.Calls.Add("spot " + o.Name)),
        new("tip", OtherBy.Tag, "band", false, static (j, o) => j.Calls.Add("flagged " + o.Name), static j => j.Flag),
        new("other", OtherBy.Name, "water", true, static (j, o) => j.Calls.Add("wrong tool")),
    ];

    private static (SceneObject Tip, SceneObject Water, HandHint Hint) Objects()
    {
        // The scene callback fills these locals while the engine starts, so they may be read only
        // after Start.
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
    /// The last case swaps the words, name "band" and tag "water", so a name compared with a tag
    /// row, or the reverse, would log something.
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
        spot.Tag = "Lock";
        ContactTable.Dispatch(Rows, journal, hint, tip, spot);
        Assert.Equal(["spot dot"], journal.Calls);
    }

    [Fact]
    public void Every_matching_drag_row_runs_in_table_order()
    {
        DragRow<Journal, string>[] rows =
        [
            new("brush", static (j, t) => j.Calls.Add("first " + t)),
            new("pipeM", static (j, t) => j.Calls.Add("pipe")),
            new("brush", static (j, t) => j.Calls.Add("second " + t), static j => !j.Flag),
            new("brush", static (j, t) => j.Calls.Add("third " + t)),
        ];
        var journal = new Journal();
        // Flag is still false here, so the guarded "second" row runs; the later "c" run skips it.
        // "Brush" between them adds nothing because keys are case-sensitive.
        DragModel.RunRows(rows, "brush", journal, "b");
        journal.Flag = true;
        DragModel.RunRows(rows, "Brush", journal, "b");
        DragModel.RunRows(rows, "brush", journal, "c");
        Assert.Equal(["first b", "second b", "third b", "first c", "third c"], journal.Calls);
    }
}
