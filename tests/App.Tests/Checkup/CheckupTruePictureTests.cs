using System.Numerics;
using Playcare.App.Scenes.Checkup;
using Playcare.App.Scenes.Stages;
using Playcare.App.Tests.Stages;
using Playcare.Platform;
using Playcare.Platform.Testing;

namespace Playcare.App.Tests.Checkup;

/// <summary>
/// What the shipped "level1" shows along its walkthrough, frame by frame: pictures that tell the true state
/// (the paste out of the tube's cap, the squeezed tube back on the tray, the brush seen while brushing, the leaves side by side in the dish,
/// no candidate tooth left looking loose and none changed but the one pulled, the empty socket it leaves, the pulled tooth in the pliers' jaws, the magnifier under the germs) and the cues of the hold and tap
/// steps (the empty hold ring waiting on the air button, the bulb darker while a tap would land on nothing).
/// </summary>
public class CheckupTruePictureTests
{
    [Fact]
    public void Along_the_run_every_picture_shows_the_true_state_and_the_hold_and_the_taps_show_when_they_count()
    {
        var host = DentalLayoutTests.Host("level1");
        var e = host.Engine;
        SceneObject Find(string path) => e.FindPath(path)!;
        var tube = Find("/tube");
        var brush = Find("/brush");
        var held = Find("/brush/brushingA").Get<SpriteRenderer>()!;
        var button = Find("/oxyBtn");
        var bulb = Find("/bp2");
        var bulbPicture = bulb.Get<SpriteRenderer>()!;
        var bulbBox = bulb.Get<BoxTrigger>()!;
        var seen = new Dictionary<string, bool>();
        void See(string what, bool holds) => seen[what] = seen.GetValueOrDefault(what, true) && holds;
        var heldTooth = Find("/plas/heldTooth");
        var toothTaken = false;
        var toothShownBefore = new Dictionary<SceneObject, bool>();
        var brushSeenHeld = false;
        var ringWaited = false;
        var ringFilled = false;
        var bulbDark = false;
        host.Driver.StageStarted += (_, stage) =>
        {
            switch (stage)
            {
                case "shower":
                    See("the squeezed tube is back on its slot", Vector2.Distance(Flat(tube.LocalPosition), new Vector2(2.04f, -5.04f)) < 0.01f);
                    break;
                case "tooth":
                    var xs = Find("/Tray1/tray").Children.Select(c => MathF.Round(c.WorldPosition.X, 2)).ToList();
                    See("three leaves lie apart in the dish", xs.Count == 3 && xs.Distinct().Count() == 3);
                    toothShownBefore = Find("/TeethPick").Children.ToDictionary(t => t, t => t.Get<SpriteRenderer>()!.Enabled);
                    break;
                case "new tooth":
                    var shown = Find("/TeethPick").Children.Count(t => t.Get<SpriteRenderer>()!.Enabled);
                    See("no candidate tooth still looks loose", shown == 0);
                    var pulled = level1.Instance!.newTeeth!;
                    See("only the tooth the pliers pulled changed its look", toothShownBefore.All(t => t.Key == pulled || t.Key.Get<SpriteRenderer>()!.Enabled == t.Value));
                    var socket = pulled.ChildCount > 0 ? pulled.GetChild(0).Get<SpriteRenderer>() : null;
                    var row = Find("/Mouth/lowerTeeth").Get<SpriteRenderer>()!;
                    See("the pulled tooth leaves an empty socket over the row", socket is { Enabled: true } && socket.Object.IsActiveInTree
                        && socket.SortingOrder > row.SortingOrder && socket.SortingOrder < pulled.Get<SpriteRenderer>()!.SortingOrder);
                    break;
            }
        };
        var paste = Find("/brush/brushPaste").Get<SpriteRenderer>()!;
        var pasteSince = -1L;
        host.Driver.FrameDone += _ =>
        {
            var kit = HintKit.Current!;
            if (pasteSince < 0 && paste.Enabled)
            {
                pasteSince = e.Clock.Frame;
            }
            if (pasteSince >= 0 && e.Clock.Frame == pasteSince + 30)
            {
                // Half a second into the squeeze: the tube's cap, the lower end of its picture, rests on the paste.
                var tubeBox = tube.Get<SpriteRenderer>()!;
                var cap = tube.WorldPosition - new Vector3(0f, tubeBox.Sprite!.WorldSize.Y * tube.LocalScale.Y / 2f, 0f);
                See("the paste comes out of the tube's cap", Vector2.Distance(Flat(cap), Flat(paste.Object.WorldPosition)) < 0.3f);
            }
            if (e.Input.Captured == brush && e.Input.IsHeld && !brush.Get<SpriteRenderer>()!.Enabled)
            {
                brushSeenHeld = true;
                See("the brush is drawn while it brushes", held.Enabled && held.Sprite == brush.Get<SpriteRenderer>()!.Sprite);
            }
            if (!toothTaken && heldTooth.IsActiveInTree && level1.Instance!.newTeeth is { } pulled)
            {
                // The pliers gripped it with their jaws: the tooth they now hold shows where it was pulled.
                toothTaken = true;
                See("the pulled tooth shows in the jaws where it was", Vector2.Distance(Flat(heldTooth.WorldPosition), Flat(pulled.WorldPosition)) < 0.2f);
            }
            if (button.IsActiveInTree && button.Get<BoxTrigger>()!.Enabled)
            {
                var pressed = e.Input.Captured == button && e.Input.IsHeld;
                See("the hold ring sits on the offered air button", kit.HoldingOn == button);
                ringWaited |= !pressed && kit.HoldingOn == button && kit.HoldLit == 0;
                ringFilled |= pressed && kit.HoldLit > 0;
            }
            if (bulb.IsActiveInTree && level1.Instance!.bpPress is > 0 and < TapStep.Pumps + 1)
            {
                var dark = bulbPicture.Color.R < 0.7f;
                See("the bulb is darker exactly while a tap would land on nothing", dark == !bulbBox.Enabled || level1.Instance.bpPress == TapStep.Pumps && !bulbBox.Enabled);
                bulbDark |= dark;
            }
        };
        Assert.True(new CheckupWalkthrough().Play(host.Driver), $"the walkthrough stopped in stage \"{host.Driver.Stage}\"");
        Assert.True(brushSeenHeld && ringWaited && ringFilled && bulbDark, $"brush {brushSeenHeld}, ring waited {ringWaited}, filled {ringFilled}, bulb dark {bulbDark}");
        Assert.Equal(10, seen.Count);
        Assert.All(seen, s => Assert.True(s.Value, s.Key));
        Assert.True(Find("/magnifierM").Get<SpriteRenderer>()!.SortingOrder < Find("/Germs/germ1").Get<SpriteRenderer>()!.SortingOrder, "the magnifier over the mouth hides a germ");
    }

    /// <summary>
    /// Testers tapped the bulb 25 to 50 times with nothing showing how many taps it takes. The nine marks under
    /// the dial show it: each counted tap fills the next mark and turns the needle one step, and a tap on the dark
    /// bulb in a pump's second fills none and leaves the needle still. Each row is the frames waited before each
    /// tap and the marks filled after it.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 60, 60, 60, 60, 60, 60, 60, 60 }, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData(new[] { 0, 20, 20, 20, 20, 20, 20 }, new[] { 1, 1, 1, 2, 2, 2, 3 })]
    [InlineData(new[] { 0, 5, 60, 10, 10, 10, 60 }, new[] { 1, 1, 2, 2, 2, 2, 3 })]
    public void Each_counted_tap_fills_one_mark_round_the_dial_and_a_tap_too_soon_fills_none(int[] waits, int[] filled)
    {
        var host = DentalLayoutTests.Host("level1");
        var rig = new SceneRig(host.Engine);
        rig.Frames(1);
        var s = level1.Instance!;
        var needle = rig.Find("/bp3/needle");
        var marks = s.bpMarks.Select(m => m.Get<SpriteRenderer>()!).ToArray();
        int Filled() => marks.Count(m => m.Color == level1.MarkFilled);
        s.bpMoveFun();
        rig.FramesUntil(() => rig.Find("/bp2").Get<BoxTrigger>()!.Enabled, 200);
        Assert.Equal(TapStep.Pumps + 1, marks.Length);
        Assert.Equal(0, Filled());
        for (var tap = 0; tap < waits.Length; tap++)
        {
            rig.Frames(waits[tap]);
            var (before, angle) = (Filled(), needle.LocalEuler.Z);
            rig.Tap(s.bp2);
            Assert.Equal(filled[tap], Filled());
            if (filled[tap] <= TapStep.Pumps)
            {
                var steps = filled[tap] - before;
                Assert.Equal(NeedleTap.TurnPerTap * steps, CheckupLayoutTests.Turn(needle.LocalEuler.Z) - CheckupLayoutTests.Turn(angle), 3);
            }
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
