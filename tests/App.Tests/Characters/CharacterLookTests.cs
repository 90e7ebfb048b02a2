/*
 * Checks how a stored or pressed number turns into pictures, first for characterManager and then
 * for the Skeleton rig. The scenes are built in code through Fixture.Start, and components do
 * their starting work in the first step, so the tests step once before they read results. Picture
 * names carry their part and index, which lets a test read the chosen set back from the renderers.
 * The rig tests rely on the child order that Rig builds and Dressed reads, so those two helpers
 * must change together.
 */
using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Tests.Characters;

public class CharacterLookTests
{
    /// <summary>
    /// The order matches the parts array of the first test: index 0 is wired to body, 1 to hair and
    /// 2 to dress.
    /// </summary>
    private static readonly string[] PartNames = ["body", "hair", "dress"];

    /// <summary>
    /// Four entries give the valid indices 0 to 3, so the 7 and 9 used below fall outside the
    /// array.
    /// </summary>
    private static SpriteAsset[] Pictures(string part) =>
        [new($"{part}0"), new($"{part}1"), new($"{part}2"), new($"{part}3")];

    /// <summary>
    /// With nothing stored the look is the same as for a stored 0. The last two rows start with the
    /// cap visible and expect it to stay so for 1 and 3: the start only ever switches the cap on,
    /// for 2, and does not hide it for the others.
    /// </summary>
    [Theory]
    [InlineData(null, 0, false, false)]
    [InlineData(0, 0, false, false)]
    [InlineData(1, 1, false, false)]
    [InlineData(2, 2, false, true)]
    [InlineData(3, 3, false, false)]
    [InlineData(1, 1, true, true)]
    [InlineData(3, 3, true, true)]
    public void The_stored_character_picks_body_hair_and_dress_and_only_2_shows_the_cap(int? stored, int dressed, bool capAtStart, bool capAfter)
    {
        var store = new KeyValueStore();
        // A null row leaves the key out of the store altogether, which is a different case from
        // storing 0.
        if (stored is int n)
        {
            store.SetInt("characterSelected", n);
        }
        SceneObject cap = null!;
        var parts = new SpriteRenderer[3];
        characterManager look = null!;
        var e = Fixture.Start(eng =>
        {
            for (var i = 0; i < 3; i++)
            {
                parts[i] = eng.CreateObject(PartNames[i]).Add<SpriteRenderer>();
            }
            cap = eng.CreateObject("cap");
            cap.SetActivation(capAtStart);
            look = eng.CreateObject("girl").Add<characterManager>();
            look.body = parts[0].Object;
            look.hair = parts[1].Object;
            look.dress = parts[2].Object;
            look.cap = cap;
            look.bodySprites = Pictures("body");
            look.hairSprite = Pictures("hair");
            look.dressSprite = Pictures("dress");
        }, store: store);
        // The component exists by now but has not started; it registers itself during the step
        // that follows.
        Assert.Null(characterManager.instance);
        e.Step(Fixture.Frame60);

        Assert.Same(look, characterManager.instance);
        Assert.Equal(dressed, look.characterSelected);
        Assert.Equal([$"body{dressed}", $"hair{dressed}", $"dress{dressed}"], parts.Select(p => p.Sprite?.Name ?? ""));
        Assert.Equal(capAfter, cap.IsActiveSelf);
        Assert.Contains($"characterSelected{dressed}", e.Log.Lines);
    }

    /// <summary>
    /// Only the body is wired, and 7 is beyond its four pictures. The renderer began without a
    /// sprite and must still have none, and the message must name the array and the index without
    /// counting as an error.
    /// </summary>
    [Fact]
    public void A_number_without_a_picture_leaves_the_look_as_it_was_and_logs()
    {
        var store = new KeyValueStore();
        store.SetInt("characterSelected", 7);
        SpriteRenderer body = null!;
        var e = Fixture.Start(eng =>
        {
            body = eng.CreateObject("body").Add<SpriteRenderer>();
            var look = eng.CreateObject("girl").Add<characterManager>();
            look.body = body.Object;
            look.bodySprites = Pictures("body");
        }, store: store);
        e.Step(Fixture.Frame60);
        Assert.Null(body.Sprite);
        Assert.Equal(0, e.Log.CountOf(LogLevel.Error));
        Assert.Contains(e.Log.Lines, l => l.Contains("bodySprites has no entry 7", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first check shows that a registration existed, so the null at the end comes from the
    /// scene change and not from a start that never happened. The load is followed by a step before
    /// the result is read.
    /// </summary>
    [Fact]
    public void The_look_registration_reads_absent_once_its_scene_is_gone()
    {
        var e = Fixture.Start(eng => eng.CreateObject("girl").Add<characterManager>(), more: Fixture.Empty("next"));
        e.Step(Fixture.Frame60);
        Assert.NotNull(characterManager.instance);
        e.Scenes.Load("next");
        e.Step(Fixture.Frame60);
        Assert.Null(characterManager.instance);
    }

    /// <summary>A rig: child 0 body (legs under it), child 1 with face and arms and the eye blink.</summary>
    private static Skeleton Rig(Engine eng, bool withEyes, out SceneObject root)
    {
        // Creation order fixes the child indices that the tests and Dressed use: body is 0 and
        // upper is 1 under the root, the right leg comes before the left, and face, rightArm and
        // leftArm are 0, 1 and 2 under upper.
        root = eng.CreateObject("kitty");
        var body = eng.CreateObject("body", root);
        body.Add<SpriteRenderer>();
        eng.CreateObject("rightLeg", body).Add<SpriteRenderer>();
        eng.CreateObject("leftLeg", body).Add<SpriteRenderer>();
        var upper = eng.CreateObject("upper", root);
        eng.CreateObject("face", upper).Add<SpriteRenderer>();
        eng.CreateObject("rightArm", upper).Add<SpriteRenderer>();
        eng.CreateObject("leftArm", upper).Add<SpriteRenderer>();
        // The eyes are added last, as child 3 of upper, so leaving them out does not shift the
        // face or the arms.
        if (withEyes)
        {
            var eyes = eng.CreateObject("eyes", upper);
            eyes.Add<SpriteRenderer>();
            upper.Add<EyeClose>().closeEye = eyes;
        }
        var rig = root.Add<Skeleton>();
        rig.BodySprite = Pictures("body");
        rig.RightLegSprite = Pictures("rleg");
        rig.LeftLegSprite = Pictures("lleg");
        rig.RightArmSprite = Pictures("rarm");
        rig.LeftArmSprite = Pictures("larm");
        rig.FaceSprite = Pictures("face");
        rig.EyesSprite = Pictures("eyes");
        return rig;
    }

    /// <summary>
    /// Returns the picture names as body, right leg, left leg, right arm, left arm, face. The face
    /// is child 0 of upper but is listed last. A part without a picture gives an empty string, and
    /// the eyes are left out because not every rig has them.
    /// </summary>
    private static string[] Dressed(SceneObject root)
    {
        SceneObject b = root.GetChild(0), u = root.GetChild(1);
        SceneObject[] parts = [b, b.GetChild(0), b.GetChild(1), u.GetChild(1), u.GetChild(2), u.GetChild(0)];
        return [.. parts.Select(p => p.Get<SpriteRenderer>()!.Sprite?.Name ?? "")];
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_rig_starts_with_set_0_with_or_without_an_eye_blink(bool withEyes)
    {
        SceneObject root = null!;
        Skeleton rig = null!;
        var e = Fixture.Start(eng => rig = Rig(eng, withEyes, out root));
        e.Step(Fixture.Frame60);
        Assert.Equal(0, rig.KittyNumber);
        Assert.Equal(["body0", "rleg0", "lleg0", "rarm0", "larm0", "face0"], Dressed(root));
        if (withEyes)
        {
            Assert.Equal("eyes0", root.GetChild(1).GetChild(3).Get<SpriteRenderer>()!.Sprite?.Name);
        }
        Assert.Equal(0, e.Log.CountOf(LogLevel.Error));

        rig.DressBy(3);
        Assert.Equal(["body3", "rleg3", "lleg3", "rarm3", "larm3", "face3"], Dressed(root));
        rig.DressBy(9); // no entry: every part keeps its picture, the eyes step is skipped
        // The number is taken over even though no picture exists for it, so KittyNumber can differ
        // from the set on screen.
        Assert.Equal(9, rig.KittyNumber);
        Assert.Equal(["body3", "rleg3", "lleg3", "rarm3", "larm3", "face3"], Dressed(root));
        Assert.Equal(0, e.Log.CountOf(LogLevel.Error));
    }

    /// <summary>
    /// Pressing a choice first copies its scale to its siblings, then adds 0.1 to each axis of the
    /// pressed one. The choices start at different widths so that the copying can be seen.
    /// </summary>
    [Fact]
    public void The_highlight_matches_every_choice_to_the_pressed_one_then_grows_it_and_plays_the_bank_sound()
    {
        Skeleton rig = null!;
        SceneObject bar = null!;
        AudioSource guggle = null!;
        var e = Fixture.Start(eng =>
        {
            rig = Rig(eng, withEyes: false, out _);
            var bank = eng.CreateObject("sounds");
            guggle = bank.Add<AudioSource>();
            guggle.Clip = new AudioClipAsset("guggle") { Length = 0.5f };
            bank.Add<SoundsManagerr>().GuggleSound = guggle;
            bar = eng.CreateObject("choices");
            for (var i = 0; i < 3; i++)
            {
                // The x scales come out as 0.9, 0.95 and 1.0, with y at 0.9 and z at 1 throughout.
                eng.CreateObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture), bar).LocalScale = new(0.9f + (0.05f * i), 0.9f, 1f);
            }
        });
        e.Step(Fixture.Frame60);
        var b0 = bar.GetChild(0);
        var b2 = bar.GetChild(2);

        // Choice 2 has scale (1, 0.9, 1). The other two take that over, and choice 2 itself grows
        // to (1.1, 1, 1.1), which tempSize then holds.
        rig.IncreaseSize(b2, bar);
        Assert.All(new[] { bar.GetChild(0), bar.GetChild(1) }, c => Assert.Equal(new Vector3(1f, 0.9f, 1f), c.LocalScale));
        Assert.Equal(new Vector3(1.1f, 1f, 1.1f), b2.LocalScale);
        Assert.Equal(b2.LocalScale, rig.tempSize);
        Assert.True(guggle.IsPlaying);

        // The sound is stopped by hand so that IsPlaying can be true again only if the second
        // press starts it.
        guggle.Stop();
        rig.IncreaseSize(b2, bar); // the same button again: no scale change, the sound again
        Assert.Equal(new Vector3(1.1f, 1f, 1.1f), b2.LocalScale);
        Assert.Equal(new Vector3(1f, 0.9f, 1f), b0.LocalScale);
        Assert.True(guggle.IsPlaying);

        // Choice 0 was evened out to (1, 0.9, 1) by the first press, so that is the scale copied
        // now, and choice 2 shrinks back from its grown size.
        rig.IncreaseSize(b0, bar); // another: all take its scale, then it grows
        Assert.All(new[] { bar.GetChild(1), b2 }, c => Assert.Equal(new Vector3(1f, 0.9f, 1f), c.LocalScale));
        Assert.Equal(new Vector3(1.1f, 1f, 1.1f), b0.LocalScale);
    }

    /// <summary>
    /// The handler receives no number from the test, so the rig has to take it from the name of the
    /// pressed button. "3" dresses set 3, while "hat" cannot be read as a number.
    /// </summary>
    [Fact]
    public void A_rig_button_dresses_by_its_name_and_a_name_without_a_number_changes_nothing()
    {
        Skeleton rig = null!;
        SceneObject root = null!;
        SceneObject bar = null!;
        var e = Fixture.Start(eng =>
        {
            var canvas = Ui.Canvas(eng);
            rig = Rig(eng, withEyes: true, out root);
            bar = eng.CreateObject("Choices", canvas);
            Ui.Button(eng, bar, "3", -200, 0, _ => rig.ChangeSkeleton());
            Ui.Button(eng, bar, "hat", 200, 0, _ => rig.ChangeSkeleton());
        });
        var driver = new PlayerDriver(e);
        driver.RunFrames(1);

        driver.Click("/Canvas/Choices/3");
        Assert.Equal(3, rig.KittyNumber);
        Assert.Equal(["body3", "rleg3", "lleg3", "rarm3", "larm3", "face3"], Dressed(root));
        Assert.Equal("eyes3", root.GetChild(1).GetChild(3).Get<SpriteRenderer>()!.Sprite?.Name);
        // The button started at scale 1, so the highlight brings it to 1.1 on each axis.
        Assert.Equal(new Vector3(1.1f, 1.1f, 1.1f), bar.GetChild(0).LocalScale);

        // The count is taken just before the click so that the check below measures that click
        // alone: exactly one error, with the number, the pictures' owner and both button sizes
        // left as they were.
        var errors = e.Log.CountOf(LogLevel.Error);
        driver.Click("/Canvas/Choices/hat");
        Assert.Equal(3, rig.KittyNumber);
        Assert.Equal(Vector3.One, bar.GetChild(1).LocalScale);
        Assert.Equal(new Vector3(1.1f, 1.1f, 1.1f), bar.GetChild(0).LocalScale);
        Assert.Equal(errors + 1, e.Log.CountOf(LogLevel.Error));
    }
}
