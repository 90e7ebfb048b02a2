/*
 * Tries the shared stage models FittingStep, ToothChoice and RubStep on input at the edge of what
 * they accept, without the shipped scene. Each test passes Open a delegate that builds a few
 * objects in a one-scene engine and stores them in the test's locals. Once Open returns, the scene
 * has been built and the test calls the model directly, with no frames run.
 */
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Tests.Braces;

/// <summary>The edges of the shared models this scene added or extended, on small fixtures built in code.</summary>
public class BracesModelTests
{
    /// <summary>
    /// StageKit wants a component as its host, and one with no behaviour is enough here.
    /// </summary>
    private sealed class Host : Component
    {
    }

    private static Engine Open(Action<Engine> build)
    {
        var engine = new Engine(new EngineOptions { Scenes = [new CodeScene("s", build)] });
        engine.Start();
        return engine;
    }

    /// <summary>
    /// With two places the valid names are "0" and "1". "2" is one past the end, "twenty" is no
    /// number and "-1" is negative; all get the same answer, one error line that quotes the name.
    /// </summary>
    [Theory]
    [InlineData("2", "2")]
    [InlineData("twenty", "twenty")]
    [InlineData("-1", "-1")]
    public void A_piece_whose_name_is_no_index_of_the_drop_places_shows_nothing_and_says_so(string name, string quoted)
    {
        SceneObject? piece = null;
        SceneObject? one = null;
        SceneObject[] places = [];
        var engine = Open(e =>
        {
            places = [e.CreateObject("place0"), e.CreateObject("place1")];
            foreach (var p in places)
            {
                // The places start hidden with their colliders off, so a wrong preview would show
                // as a change.
                p.Add<BoxTrigger>().Enabled = false;
                p.SetActivation(false);
            }
            piece = e.CreateObject(name);
            one = e.CreateObject("1");
        });
        var row = new FittingStage([], [.. places.Select(p => new Target(p))], new TraySlot(0f, -5f));
        FittingStep.Preview(row, piece!, true);
        Assert.All(places, p => Assert.False(p.IsActiveSelf || p.Get<BoxTrigger>()!.Enabled));
        var line = Assert.Single(engine.Log.Entries, l => l.Level == LogLevel.Error);
        Assert.Contains($"\"{quoted}\"", line.Text, StringComparison.Ordinal);
        // The same row then shows place1 for a piece named "1", so the refused name has not
        // spoiled it.
        FittingStep.Preview(row, one!, true);
        Assert.True(places[1].IsActiveSelf && places[1].Get<BoxTrigger>()!.Enabled);
    }

    /// <summary>
    /// There are picture sets for indices 0 and 1 only; 2 and -1 lie just outside on either side
    /// and must leave the picture as it was.
    /// </summary>
    [Theory]
    [InlineData(0, "a0")]
    [InlineData(1, "b0")]
    [InlineData(2, "kept")]
    [InlineData(-1, "kept")]
    public void A_choice_panel_that_keeps_its_pictures_changes_them_only_for_the_teeth_it_has_sets_for(int pulled, string shown)
    {
        Image? first = null;
        SceneObject? panel = null;
        Open(e =>
        {
            panel = e.CreateObject("panel");
            // ToothChoice is given only the panel, so it reaches the picture through the child
            // objects built here.
            var row = e.CreateObject("row", e.CreateObject("pictures", panel));
            first = e.CreateObject("picture0", row).Add<Image>();
            first.Sprite = new SpriteAsset("kept");
            e.CreateObject("choices", panel);
        });
        var choice = new ToothChoice(panel!, [[new SpriteAsset("a0")], [new SpriteAsset("b0")]]) { OthersKeepPictures = true };
        choice.Offer(pulled);
        Assert.Equal(shown, first!.Sprite!.Name);
        Assert.True(panel!.IsActiveSelf);
    }

    [Fact]
    public void A_rub_stage_fades_its_fixed_pictures_in_and_out_with_the_progress_and_ends_them_full_and_clear()
    {
        SpriteRenderer? inPicture = null;
        SpriteRenderer? outPicture = null;
        StageKit? kit = null;
        StageTool? tool = null;
        Open(e =>
        {
            var slider = e.CreateObject("slider").Add<Slider>();
            var host = e.CreateObject("controller").Add<Host>();
            kit = new StageKit(host, slider, new HandHint(e.CreateObject("hand")), new Celebration(e, [], null));
            var t = e.CreateObject("tool");
            t.Add<BoxTrigger>();
            tool = StageTool.Of(t);
            inPicture = e.CreateObject("drop").Add<SpriteRenderer>();
            inPicture.Color = Rgba.White.WithAlpha(0f);
            outPicture = e.CreateObject("fill").Add<SpriteRenderer>();
        });
        var row = new RubStage(new ToolStage(tool!), null, 0.1f)
        {
            Items = [new FadeItem(inPicture!.Object, LayerFade.In), new FadeItem(outPicture!.Object, LayerFade.Out)],
        };
        var fill = 0f;
        // The caller owns the progress and passes it by reference. One step adds 0.1, so the first
        // picture stands at 0.1 and the second at 1 - 0.1 = 0.9.
        RubStep.Step(kit!, row, null, ref fill);
        Assert.Equal((0.1f, 0.9f), (inPicture!.Color.A, outPicture!.Color.A));
        // Step returns true once the rub is complete, so the body sees only unfinished steps,
        // where the two alphas add up to 1.
        while (!RubStep.Step(kit!, row, null, ref fill))
        {
            Assert.Equal(1f, inPicture.Color.A + outPicture.Color.A, 5);
        }
        // Adding 0.1 repeatedly is not exact in floating point, yet the ends must be exactly 1 and
        // 0, or a faint trace of the faded picture would remain.
        Assert.Equal((1f, 0f), (inPicture.Color.A, outPicture.Color.A));
    }
}
