using System.Numerics;
using Playcare.App.Scenes.Salon.NailArt;
using Playcare.Platform;
using static Playcare.App.Tests.Salon.NailArt.NailArtRig;

namespace Playcare.App.Tests.Salon.NailArt;

/// <summary>Part one of "Level4": the tabs' slides, the tone and shape choices, and the tattoo spray with its re-arming.</summary>
public class NailArtPartOneTests
{
    private const string Spots = Hand + "/TattoMaskParent";

    private static readonly string[] Moved = ["ToneSlot/ToneGrid", "ToneSlot/NaiGrid", "BracletGrid", "TattoGrid", "ringsGrid"];

    /// <summary>Where each tab leaves the grids and the two sprays ("-" for left where it was), in the order of <see cref="Moved"/>, then the layer spray and the tattoo spray.</summary>
    [Theory]
    [InlineData("toneTab", "in", "out", "-", "-", "-", "park", "-")]
    [InlineData("nailTab", "out", "in", "-", "-", "-", "park", "-")]
    [InlineData("braceletTab", "-", "-", "in", "out", "out", "park", "park")]
    [InlineData("tattooTab", "-", "-", "out", "in", "out", "park", "home")]
    [InlineData("ringTab", "-", "-", "out", "out", "in", "low", "low")]
    public void Each_tab_slides_its_objects_evenly_in_half_a_second_and_leaves_the_rest_in_place(string tab, string tone, string nail, string bracelet, string tattoo, string rings, string layerSpray, string tattooSpray)
    {
        var rig = Open();
        rig.Seconds(0.6f);
        var marker = new Vector3(3f, 5f, 0f);
        var paths = Moved.Select(m => $"{Grids}/{m}").Append(LayerSpray).Append(TattooSpray).ToArray();
        foreach (var p in paths)
        {
            rig.Find(p).LocalPosition = marker;
        }
        rig.Scene.StyleMaskCounter = 3;

        rig.Click($"{Grids}/UpperGrid2/{tab}");
        var expected = new[] { tone, nail, bracelet, tattoo, rings, layerSpray, tattooSpray }.Select(Place).ToArray();
        rig.Play.Frames(12); // the click is handled at the release frame; 12 more steps are 0.24 s of the slide
        for (var i = 0; i < paths.Length; i++)
        {
            var half = (marker + (expected[i] ?? marker)) / 2f;
            Assert.True(Vector3.Distance(half, rig.Find(paths[i]).LocalPosition) < 0.05f * Vector3.Distance(marker, expected[i] ?? marker) + 1e-4f, $"{paths[i]} half-way at {rig.Find(paths[i]).LocalPosition}");
        }
        rig.Play.Frames(14);
        for (var i = 0; i < paths.Length; i++)
        {
            Assert.Equal(expected[i] ?? marker, rig.Find(paths[i]).LocalPosition);
        }
        Assert.Equal(0, rig.Scene.StyleMaskCounter);
    }

    private static Vector3? Place(string where) => where switch
    {
        "in" => Vector3.Zero,
        "out" => new Vector3(0f, -450f, 0f),
        "park" => new Vector3(-7f, -2.6f, 0f),
        "low" => new Vector3(-7f, -12.6f, 0f),
        "home" => new Vector3(-2f, -2.6f, 0f),
        _ => null,
    };

    [Fact]
    public void A_tone_and_a_shape_paint_the_hand_and_its_nails_and_are_kept_for_the_close_up()
    {
        var rig = Open();
        rig.Seconds(0.6f);
        rig.Click($"{Grids}/ToneSlot/ToneGrid/tones/3");
        rig.Tab("nailTab");
        rig.Click($"{Grids}/ToneSlot/NaiGrid/shapes/2");

        Assert.Equal((3, 2), (rig.Scene.toneCounter, rig.Scene.NailNumber));
        Assert.Equal("palmDeep", rig.Get<SpriteRenderer>(Hand + "/hand").Sprite!.Name);
        var nails = rig.Find(Hand + "/nails");
        Assert.All(nails.Children.Append(nails), n => Assert.Equal("nailPoint", n.Get<SpriteRenderer>()!.Sprite!.Name));
        Assert.Equal(2, rig.Plays("/SoundBank/touch"));
        // The choice shows: its button pops and the nails sparkle where they are.
        Assert.True(rig.Engine.Tweens.Has(rig.Find($"{Grids}/ToneSlot/NaiGrid/shapes/2"), TweenChannel.Punch));
        Assert.Equal(1, rig.Bursts("/NailEffects/shapeShine"));
        Assert.Equal(nails.GetChild(1).WorldPosition, rig.Find("/NailEffects/shapeShine").WorldPosition);
    }

    [Fact]
    public void Pressing_the_enlarged_button_again_changes_no_size_and_another_one_takes_the_highlight()
    {
        var rig = Open();
        rig.Seconds(0.6f);
        var tones = $"{Grids}/ToneSlot/ToneGrid/tones";
        rig.Click($"{tones}/1");
        rig.Click($"{tones}/1");
        Assert.Equal(new Vector3(1.1f, 1.1f, 1.1f), rig.Find($"{tones}/1").LocalScale);
        rig.Click($"{tones}/2");
        Assert.Equal(Vector3.One, rig.Find($"{tones}/1").LocalScale);
        Assert.Equal(new Vector3(1.1f, 1.1f, 1.1f), rig.Find($"{tones}/2").LocalScale);
        Assert.Equal(rig.Find($"{tones}/2").LocalScale, rig.Scene.tempSize);
    }

    /// <summary>The hand starts in the skin of the character chosen in the character menu (the first tone when none is); the close-up's finger follows it.</summary>
    [Theory]
    [InlineData(null, "palmLight", "fingerLight")]
    [InlineData(1, "palmTan", "fingerTan")]
    [InlineData(2, "palmWarm", "fingerWarm")]
    [InlineData(3, "palmDeep", "fingerDeep")]
    public void The_hand_starts_in_the_chosen_character_s_skin(int? character, string hand, string finger)
    {
        var store = new KeyValueStore();
        if (character is { } c)
        {
            store.SetInt(selection1.CharacterKey, c);
        }
        var rig = Open(store);
        rig.Seconds(0.6f);
        Assert.Equal(hand, rig.Get<SpriteRenderer>(Hand + "/hand").Sprite!.Name);
        rig.Click("/NailCanvas/FingerButtons/1");
        rig.Seconds(2.1f);
        Assert.Equal(finger, rig.Get<SpriteRenderer>("/SecondWorking/finger").Sprite!.Name);
    }

    /// <summary>The ring round the tattoo fills with the spots sprayed against the four that end the stage, and goes at its end.</summary>
    [Fact]
    public void The_ring_round_the_tattoo_shows_how_much_of_it_is_sprayed()
    {
        var rig = Open();
        rig.Seconds(0.6f);
        var hints = Scenes.Stages.HintKit.Current!;
        for (var i = 0; i < 3; i++)
        {
            rig.SprayOn(TattooSpray, $"{Spots}/spot{i}");
            Assert.Same(rig.Find(Spots), hints.HoldingOn);
            Assert.Equal((i + 1) * Scenes.Stages.HintKit.RingSegments / 4, hints.HoldLit);
        }
        rig.SprayOn(TattooSpray, $"{Spots}/spot3");
        Assert.Null(hints.HoldingOn);
    }

    /// <summary>
    /// The spray's count shows round a dropped tattoo while it waits for its spray, and ends with it: sprayed
    /// again once in view, the finished sticker took a ring anew and kept it for good.
    /// </summary>
    [Fact]
    public void The_tattoo_sprays_count_shows_until_it_is_in_view_and_not_round_the_finished_sticker()
    {
        var rig = Open();
        rig.Seconds(0.6f);
        rig.Tab("tattooTab");
        rig.DragItem(Grids + "/TattoGrid/tatto/0", rig.Find(Hand + "/tatto").WorldPosition);
        rig.Seconds(0.6f);
        var hints = Scenes.Stages.HintKit.Current!;
        var spots = rig.Find(Spots);
        rig.SprayOn(TattooSpray, $"{Spots}/spot0");
        Assert.Same(spots, hints.HoldingOn);
        rig.SprayOnEvery([.. spots.Children.Select(s => s.WorldPosition)]);
        Assert.True(rig.Get<Drag2>(TattooSpray).isStop, "the tattoo sprayed into view");
        Assert.Null(hints.HoldingOn);

        rig.Seconds(2.1f);
        rig.SprayOn(TattooSpray, $"{Spots}/spot0");
        Assert.Equal(1, rig.Scene.StyleMaskCounter);
        Assert.Null(hints.HoldingOn);
    }

    [Fact]
    public void The_tattoo_spray_ends_two_spots_short_of_all_and_is_armed_again_two_seconds_later()
    {
        var rig = Open();
        rig.Seconds(0.6f);
        var spots = rig.Find(Spots);
        Assert.Equal(6, spots.ChildCount);
        var spray = rig.Get<Drag2>(TattooSpray);
        var tip = rig.Find(TattooSpray + "/MaskingToolCollider2");
        for (var i = 0; i < 3; i++)
        {
            rig.SprayOn(TattooSpray, $"{Spots}/spot{i}");
            Assert.Equal(i + 1, rig.Scene.StyleMaskCounter);
            Assert.True(Revealed(spots.GetChild(i)) && !ColliderOn(spots.GetChild(i)), $"spot {i} sprayed and spent");
        }
        rig.SprayOn(TattooSpray, $"{Spots}/spot0"); // a spent spot counts no more
        Assert.Equal(3, rig.Scene.StyleMaskCounter);
        Assert.False(spray.isStop);

        var tool = rig.Find(TattooSpray);
        rig.Driver.PressOn(tool);
        rig.Driver.DragTo(rig.Find($"{Spots}/spot3").WorldPosition, 1);
        Assert.True(spray.isStop, "the fourth spot ends the stage in the step that reaches it");
        var ended = rig.Engine.Clock.GameTicks;
        rig.Driver.Release();
        Assert.False(ColliderOn(tip));
        Assert.True(ColliderOn(rig.Find(TattooSpray)), "the spray itself keeps its collider");
        Assert.Equal(0, rig.Scene.StyleMaskCounter);
        Assert.All(spots.Children, s => Assert.True(Revealed(s) && ColliderOn(s)));
        Assert.Equal(1, rig.Plays("/SoundBank/completion"));

        rig.Play.FramesUntil(() => !spray.isStop);
        Assert.Equal(2 * SimClock.TicksPerSecond, rig.Engine.Clock.GameTicks - ended);
        Assert.True(ColliderOn(tip) && ColliderOn(rig.Find(TattooSpray)));
        Assert.Equal(0, rig.Scene.StyleMaskCounter);
        Assert.Equal(new Vector3(-2f, -2.6f, 0f), rig.Find(TattooSpray).LocalPosition);
    }

    [Theory]
    [InlineData(6, 4)]
    [InlineData(3, 1)]
    [InlineData(2, 1)]
    public void The_tattoo_stage_ends_at_its_spots_minus_two_and_with_two_or_fewer_at_the_first_spot(int spots, int endsAt)
    {
        var rig = Open();
        var parent = rig.Find(Spots);
        while (parent.ChildCount > spots)
        {
            rig.Engine.Destroy(parent.GetChild(parent.ChildCount - 1));
        }
        rig.Seconds(0.6f);
        var spray = rig.Get<Drag2>(TattooSpray);
        for (var i = 0; i < endsAt; i++)
        {
            Assert.False(spray.isStop, $"the stage ended before spot {i}");
            rig.SprayOn(TattooSpray, $"{Spots}/spot{i}");
        }
        Assert.True(spray.isStop);
    }

    [Fact]
    public void A_tab_in_the_middle_of_a_tattoo_spray_restarts_the_count_while_the_sprayed_spots_stay_spent()
    {
        var rig = Open();
        rig.Seconds(0.6f);
        rig.SprayOn(TattooSpray, $"{Spots}/spot0");
        rig.SprayOn(TattooSpray, $"{Spots}/spot1");
        rig.Tab("tattooTab");
        Assert.Equal(0, rig.Scene.StyleMaskCounter);
        for (var i = 2; i < 5; i++)
        {
            rig.SprayOn(TattooSpray, $"{Spots}/spot{i}");
        }
        Assert.False(rig.Get<Drag2>(TattooSpray).isStop);
        rig.SprayOn(TattooSpray, $"{Spots}/spot5");
        Assert.True(rig.Get<Drag2>(TattooSpray).isStop);
    }

    /// <summary>
    /// The whole hand is praised once, when it plainly wears all three of its things (a bracelet, the sticker
    /// sprayed into view, a ring), in whatever order a child puts them on; the card fades on its own and lies
    /// clear of the hand, its finger buttons, the trays and the tabs, which she needs next.
    /// </summary>
    [Theory]
    [InlineData("bracelet", "tattoo", "ring")]
    [InlineData("ring", "tattoo", "bracelet")]
    [InlineData("tattoo", "ring", "bracelet")]
    public void The_whole_hand_decorated_is_praised_once_clear_of_what_comes_next(string first, string second, string third)
    {
        var rig = Open();
        rig.Seconds(0.6f);
        var card = Scenes.Salon.PraiseCard.Current!;
        foreach (var step in new[] { first, second })
        {
            PutOn(rig, step);
            rig.Seconds(0.5f);
            Assert.False(card.Showing, $"praised after only {step}");
        }
        PutOn(rig, third);
        rig.Seconds(0.5f);
        Assert.True(card.Showing, "the whole hand decorated is praised");
        var rect = card.Object.Get<UiRect>()!;
        var hand = rig.Find(Hand + "/hand");
        var palm = hand.Get<SpriteRenderer>()!.Sprite!;
        var half = palm.PixelSize / palm.PixelsPerUnit * 0.5f * new Vector2(hand.WorldScale.X, hand.WorldScale.Y);
        var needed = new List<(string What, Vector3 At)>();
        for (var x = -1f; x <= 1f; x += 0.25f)
        {
            for (var y = -1f; y <= 1f; y += 0.25f)
            {
                needed.Add(("the hand", hand.WorldPosition + new Vector3(half.X * x, half.Y * y, 0f)));
            }
        }
        foreach (var group in new[] { "/NailCanvas/FingerButtons", Grids + "/UpperGrid2", Grids + "/BracletGrid/bracelet", Grids + "/TattoGrid/tatto", Grids + "/ringsGrid/ringF" })
        {
            needed.AddRange(rig.Find(group).Children.Select(c => (c.Name, c.WorldPosition)));
        }
        Assert.All(needed, n => Assert.False(rect.Contains(new Vector2(n.At.X, n.At.Y)), $"the card covers {n.What}"));

        rig.Seconds(3f);
        Assert.False(card.Showing, "the card fades on its own: the fingers come next");
        PutOn(rig, "ring");
        rig.Seconds(0.5f);
        Assert.False(card.Showing, "praised once");
    }

    /// <summary>
    /// Right after the whole hand's praise the next mark taps on a nail, the first finger still to do, and the
    /// card is gone within two seconds: with nothing pointing at the nails the praise read as the end. A tray
    /// item picked up and let go afterwards leaves the mark back on that finger.
    /// </summary>
    [Theory]
    [InlineData("bracelet", "tattoo", "ring")]
    [InlineData("ring", "bracelet", "tattoo")]
    public void After_the_whole_hand_s_praise_the_mark_taps_on_a_nail_and_the_card_goes_quickly(string first, string second, string third)
    {
        var rig = Open();
        rig.Seconds(0.6f);
        var card = Scenes.Salon.PraiseCard.Current!;
        var hints = Scenes.Stages.HintKit.Current!;
        foreach (var step in new[] { first, second, third })
        {
            PutOn(rig, step);
        }
        rig.Seconds(0.6f);
        Assert.True(card.Showing);
        Assert.Same(rig.Find("/NailCanvas/FingerButtons/0"), hints.Pointing);
        rig.Seconds(1.2f);
        Assert.False(card.Showing, "the hand's praise must not stand like an end");
        rig.Tab("braceletTab");
        rig.DragItem(Grids + "/BracletGrid/bracelet/2", rig.Find(Hand + "/bracelet").WorldPosition);
        rig.Play.Frames(2);
        Assert.Same(rig.Find("/NailCanvas/FingerButtons/0"), hints.Pointing);

        // Back on the hand from a finger, the mark taps on the next one still to do.
        rig.Click("/NailCanvas/FingerButtons/0");
        rig.Seconds(2.1f);
        NailArtLayerTests.ColourAndDone(rig, 1);
        rig.Seconds(2.6f);
        Assert.Same(rig.Find("/NailCanvas/FingerButtons/1"), hints.Pointing);
    }

    /// <summary>
    /// The tattoo spray comes with the sticker tab and goes with the tabs that send it away: at the start,
    /// on the tone tab, it stood beside the bare hand doing nothing, and then vanished at the first other tab.
    /// </summary>
    [Fact]
    public void The_tattoo_spray_waits_off_the_screen_until_the_sticker_tab_brings_it()
    {
        var rig = Open();
        rig.Seconds(0.6f);
        var can = rig.Find(TattooSpray);
        Assert.Equal(new Vector3(-7f, -2.6f, 0f), can.LocalPosition);
        rig.Tab("nailTab");
        rig.Seconds(0.6f);
        Assert.Equal(new Vector3(-7f, -2.6f, 0f), can.LocalPosition);
        rig.Tab("tattooTab");
        rig.Seconds(0.6f);
        Assert.Equal(new Vector3(-2f, -2.6f, 0f), can.LocalPosition);
    }

    /// <summary>
    /// A child who sprayed the bare hand first has run the tattoo spray's stage: a sticker dropped afterwards
    /// shows whole at once, and the mark does not send her to a can that has nothing left to spray.
    /// </summary>
    [Fact]
    public void A_sticker_dropped_after_the_bare_hand_was_sprayed_shows_whole_and_sends_no_one_to_the_can()
    {
        var rig = Open();
        rig.Seconds(0.6f);
        rig.Tab("tattooTab");
        var spots = rig.Find(Spots);
        rig.SprayOnEvery([.. spots.Children.Select(s => s.WorldPosition)]);
        Assert.True(rig.Get<Drag2>(TattooSpray).isStop);
        rig.Seconds(2.1f);
        rig.DragItem(Grids + "/TattoGrid/tatto/1", rig.Find(Hand + "/tatto").WorldPosition);
        rig.Play.Frames(2);
        Assert.True(rig.Get<SpriteRenderer>(Hand + "/tatto").IsActiveAndEnabled);
        Assert.All(spots.Children, s => Assert.True(Revealed(s)));
        Assert.NotSame(rig.Find(TattooSpray), Scenes.Stages.HintKit.Current!.Pointing);
    }

    /// <summary>A child who taps a finger while the whole hand's praise is up does not find it over the close-up.</summary>
    [Fact]
    public void The_whole_hand_s_praise_is_gone_when_the_close_up_opens()
    {
        var rig = Open();
        rig.Seconds(0.6f);
        var card = Scenes.Salon.PraiseCard.Current!;
        foreach (var step in new[] { "bracelet", "tattoo", "ring" })
        {
            PutOn(rig, step);
        }
        Assert.True(card.Showing);
        rig.Click("/NailCanvas/FingerButtons/1");
        rig.Seconds(1.1f);
        Assert.True(rig.Find("/SecondWorking").IsActiveSelf, "the close-up is open");
        Assert.False(card.Showing, "the whole hand's praise lies over the close-up");
    }

    /// <summary>
    /// A sticker dropped but not yet sprayed waits, pale, for the can, and its tray stays faded. Another tab
    /// pressed meanwhile that takes the can away leaves the mark on the way back, the sticker tab, and there
    /// the can comes back drawn ready with the mark on it; a tab that leaves the can where it stands leaves the
    /// mark on the can. A child who left it there found a pale sticker, a pale tray and no can.
    /// </summary>
    [Theory]
    [InlineData("braceletTab", true)]
    [InlineData("ringTab", true)]
    [InlineData("toneTab", false)]
    public void A_sticker_left_unsprayed_for_another_tab_marks_the_way_back_to_its_can(string tab, bool canAway)
    {
        var rig = Open();
        rig.Seconds(0.6f);
        var hints = Scenes.Stages.HintKit.Current!;
        var can = rig.Find(TattooSpray);
        rig.Tab("tattooTab");
        rig.DragItem(Grids + "/TattoGrid/tatto/0", rig.Find(Hand + "/tatto").WorldPosition);
        rig.Seconds(0.6f);
        Assert.Same(can, hints.Pointing);

        rig.Tab(tab);
        rig.Seconds(0.5f);
        Assert.Same(canAway ? rig.Find(Grids + "/UpperGrid2/tattooTab") : can, hints.Pointing);

        rig.Tab("tattooTab");
        rig.Seconds(0.5f);
        Assert.Same(can, hints.Pointing);
        Assert.Equal(new Vector3(-2f, -2.6f, 0f), can.LocalPosition);
        Assert.Equal(1f, can.Get<SpriteRenderer>()!.Alpha);
        rig.SprayOnEvery([.. rig.Find(Spots).Children.Select(s => s.WorldPosition)]);
        Assert.True(rig.Get<Drag2>(TattooSpray).isStop, "the sticker sprayed into view");

        rig.Tab(tab);
        rig.Seconds(0.5f);
        Assert.NotSame(rig.Find(Grids + "/UpperGrid2/tattooTab"), hints.Pointing);
    }

    /// <summary>One of the whole hand's three things put on: dropped from its tray (the sticker then sprayed into view).</summary>
    private static void PutOn(NailArtRig rig, string what)
    {
        switch (what)
        {
            case "bracelet":
                rig.Tab("braceletTab");
                rig.DragItem(Grids + "/BracletGrid/bracelet/1", rig.Find(Hand + "/bracelet").WorldPosition);
                break;
            case "ring":
                rig.Tab("ringTab");
                rig.DragItem(Grids + "/ringsGrid/ringF/2", rig.Find(Hand + "/ringF").WorldPosition);
                break;
            default:
                rig.Tab("tattooTab");
                rig.DragItem(Grids + "/TattoGrid/tatto/0", rig.Find(Hand + "/tatto").WorldPosition);
                rig.Seconds(0.6f);
                rig.SprayOnEvery([.. rig.Find(Spots).Children.Select(s => s.WorldPosition)]);
                Assert.True(rig.Get<Drag2>(TattooSpray).isStop, "the sticker sprayed into view");
                break;
        }
    }
}
