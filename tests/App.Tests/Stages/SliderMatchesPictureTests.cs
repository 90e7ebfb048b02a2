/*
 * Calls the scenes' contact handlers directly and, after each call, compares the status slider
 * with the alpha of the sprite being worked. Open turns a stage name into a Rub, a set of
 * delegates over a newly opened rig, so that one loop can test checkup, cavity and braces steps
 * alike. A stage counts as over once coins are paid, so the loops look at the coins first and at
 * slider and picture after. BracesAt plays the braces scene forward, because its spray and hammer
 * follow other steps.
 */
using Playcare.App.Scenes.Stages;
using Playcare.App.Tests.Braces;
using Playcare.App.Tests.Cavity;
using Playcare.App.Tests.Checkup;
using Playcare.Platform;

namespace Playcare.App.Tests.Stages;

/// <summary>
/// The dental steps whose slider once stopped near 0.9 while their picture looked done: the slider is full
/// when, and only when, nothing is left to see, and until then what is left stays visible where to rub.
/// </summary>
public class SliderMatchesPictureTests
{
    /// <summary>One contact step, how much of the step's picture is left to see (1 whole, 0 gone), the slider, and whether the stage has ended.</summary>
    private sealed record Rub(Action Step, Func<float> Left, Func<float> Slider, Func<bool> Ended);

    /// <summary>
    /// The delegates capture the rig opened here, so each call gives a separate scene and Left,
    /// Slider and Ended read its live state. A new stage name needs a branch of its own; one that
    /// matches nothing and does not start with "braces" reaches the throw at the end.
    /// </summary>
    private static Rub Open(string stage)
    {
        if (stage == "checkup water")
        {
            var rig = CheckupRig.Open();
            rig.Frames(1);
            return new(() => rig.Scene.RubPipe(rig.Scene.water), () => rig.Alpha("/water"), () => rig.Scene.statusSlider.Value, () => rig.Store.GetInt("TotalCoins") > 0);
        }
        if (stage == "checkup shower")
        {
            var rig = CheckupRig.Open();
            rig.Frames(1);
            var foam = rig.Find("/yellow/foamLeft").Get<SpriteRenderer>()!;
            Pictures.SetAlpha(foam, 1f); // the foam brushing leaves
            // The handler is handed the water, but what fades is the foam, so Left reads the
            // foam's alpha.
            return new(() => rig.Scene.showerRub(rig.Scene.water), () => foam.Color.A, () => rig.Scene.statusSlider.Value, () => rig.Store.GetInt("TotalCoins") > 0);
        }
        if (stage.StartsWith("braces", StringComparison.Ordinal))
        {
            var braces = BracesAt(stage == "braces hammer");
            // Finishing the spray pays coins before the hammer is reached, so the end is a change
            // from this starting count, not a count above zero.
            var coins = braces.Coins;
            Func<bool> over = () => braces.Coins > coins;
            Func<float> bar = () => braces.Scene.statusSlider.Value;
            // These two pictures appear as the work goes on instead of fading, so what is left is
            // one minus their alpha: a shine at 0.3 leaves 0.7.
            return stage == "braces spray"
                ? new(braces.Scene.sprayCollide2, () => 1f - braces.Alpha("/rinse"), bar, over)
                : new(() => braces.Scene.hammerWorking(braces.Find("/teethH")), () => 1f - braces.Alpha("/teethShine"), bar, over);
        }
        var cavity = CavityRig.Open();
        cavity.Frames(1);
        var scene = cavity.Scene;
        Func<float> slider = () => scene.statusSlider.Value;
        Func<bool> ended = () => cavity.Coins > 0;
        return stage switch
        {
            "cavity cream" => new(() => scene.creamRub(cavity.Find("/zoomInHole/cavity")), () => cavity.Alpha("/zoomInHole/cavity"), slider, ended),
            "cavity gel" => new(() => scene.gelRub(scene.xRayImage), () => cavity.Alpha("/xRayImage"), slider, ended),
            "cavity spray" => new(scene.sprayCollide2, () => cavity.Alpha("/slimeFilm/film"), slider, ended),
            "cavity hard dust" => new(() => scene.hardDustRub(scene.dustHard), () => cavity.Alpha("/dustHard"), slider, ended),
            _ => throw new ArgumentException(stage),
        };
    }

    [Theory]
    [InlineData("checkup water")]
    [InlineData("checkup shower")]
    [InlineData("cavity cream")]
    [InlineData("cavity gel")]
    [InlineData("cavity spray")]
    [InlineData("cavity hard dust")]
    [InlineData("braces spray")]
    [InlineData("braces hammer")]
    public void A_rub_step_fills_its_slider_as_its_picture_goes_and_keeps_what_is_left_in_sight(string stage)
    {
        var rub = Open(stage);
        var steps = 0;
        var slider = 0f;
        while (true)
        {
            rub.Step();
            steps++;
            // The end is tested before the slider is read, so slider keeps the value of the last
            // step that did not end the stage, which the final assertion needs.
            if (rub.Ended())
            {
                break;
            }
            slider = rub.Slider();
            Assert.True(slider < 1f, $"full at step {steps} before the end");
            // The tolerance absorbs float rounding near the threshold. The equality below amounts
            // to slider = (1 - left) / (1 - DoneAlpha): if DoneAlpha were 0.2, a picture at 0.6
            // would have to give 0.4 / 0.8 = 0.5, to three decimals.
            Assert.True(rub.Left() >= SpotStep.DoneAlpha - 1e-4f, $"only {rub.Left()} left to see at step {steps}");
            // The slider tells what the picture shows is left.
            Assert.Equal(1f - ((1f - rub.Left()) / (1f - SpotStep.DoneAlpha)), 1f - slider, 3);
        }
        // Rules out a jump at the end: the stage may not finish from a slider that still looks
        // half empty.
        Assert.True(slider >= SpotStep.AlmostDone, $"the slider stood at {slider} at the last step before the end");
    }

    [Theory]
    [InlineData("green")]
    [InlineData("black")]
    public void A_cavity_spot_stage_fills_its_slider_exactly_as_its_last_spot_goes(string row)
    {
        var rig = CavityRig.Open();
        rig.Frames(1);
        var spots = row == "green" ? rig.Scene.dustGreen : rig.Scene.dustBlack;
        Action<SceneObject> rub = row == "green" ? rig.Scene.greenDustRub : rig.Scene.blackDustRub;
        var slider = 0f;
        for (var i = 0; i < 4; i++)
        {
            while (spots[i].Tag != SpotStep.FinishedTag)
            {
                rub(spots[i]);
                // The rub that finishes the row pays the coin, so the loop leaves before the
                // checks below, which hold only while the stage is running.
                if (rig.Coins > 0)
                {
                    break;
                }
                slider = rig.Scene.statusSlider.Value;
                Assert.True(slider < 1f);
                Assert.True(Visible(spots) > 0f, "the slider is short of full while a spot is left to see");
            }
        }
        Assert.Equal(1, rig.Coins);
        Assert.True(slider >= SpotStep.AlmostDone, $"the slider stood at {slider} when the last spot went");
        Assert.Equal(0f, Visible(spots));
    }

    /// <summary>The braces scene with its spray armed, or, past the spray, its hammer.</summary>
    private static BracesRig BracesAt(bool hammer)
    {
        var rig = BracesRig.Open();
        BracesSteps.ToSpray(rig);
        if (hammer)
        {
            // A change in the coin count marks the end of the spray; the hammer is used only after
            // the rig has waited for it to be armed.
            var coins = rig.Coins;
            while (rig.Coins == coins)
            {
                rig.Scene.sprayCollide2();
            }
            rig.UntilArmed("/hammer");
        }
        return rig;
    }

    [Fact]
    public void The_braces_mouthwash_rinses_away_at_the_spray_end_and_the_hammer_leaves_the_teeth_shining()
    {
        var rig = BracesAt(hammer: true);
        // Both start at zero: the rinse has gone again after the spray, and no shine shows yet, so
        // the full shine found at the end is the hammer stage's own doing.
        Assert.Equal((0f, 0f), (rig.Alpha("/rinse"), rig.Alpha("/teethShine")));
        var coins = rig.Coins;
        while (rig.Coins == coins)
        {
            rig.Scene.hammerWorking(rig.Find("/teethH"));
        }
        rig.FramesUntil(() => rig.Find("/Canvas/levelUp").IsActiveInTree);
        // While rubbing, the shine may reach no more than 1 - DoneAlpha, so full alpha has to come
        // from the ending itself.
        Assert.Equal(1f, rig.Alpha("/teethShine"));
    }

    /// <summary>The alpha still drawn over all of <paramref name="spots"/>.</summary>
    private static float Visible(SceneObject[] spots)
    {
        var sum = 0f;
        foreach (var spot in spots)
        {
            // With a sum, a single faint spot is enough to keep the result above zero.
            sum += spot.Get<SpriteRenderer>()!.Color.A;
        }
        return sum;
    }
}
