using System.Numerics;
using Playcare.Platform;
using static Playcare.App.Tests.Salon.NailArt.NailArtRig;

namespace Playcare.App.Tests.Salon.NailArt;

/// <summary>
/// "Level4" draws what is true: the sprays show what is left to spray and what they spray, a tray whose one
/// place is taken fades, the completion sparkle is on the work it praises, and the tick's mark is in view.
/// </summary>
public class NailArtTruePictureTests
{
    private static NailArtRig Ready()
    {
        var rig = Open();
        rig.Seconds(0.6f);
        return rig;
    }

    private static NailArtRig CloseUp()
    {
        var rig = Ready();
        rig.Click("/NailCanvas/FingerButtons/2");
        rig.Seconds(2.1f);
        return rig;
    }

    private static void Choose(NailArtRig rig, int layer, int design)
    {
        rig.Click($"{Layers}/LayerTabs/{layer}");
        rig.Seconds(1.05f);
        rig.Click($"{Layers}/LayerGrids/{Designs[layer]}Grid/{Designs[layer]}/{design}");
        rig.Seconds(0.55f);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static float Alpha(NailArtRig rig, string path) => rig.Get<SpriteRenderer>(path).Color.A;

    /// <summary>
    /// The tattoo spray is drawn faint while nothing on the hand waits for it (at start, and once the tattoo is
    /// sprayed), full while a dropped tattoo does; it works all the while. The sprayed tattoo's sparkle is on it.
    /// </summary>
    [Fact]
    public void The_tattoo_spray_is_full_only_while_a_dropped_tattoo_waits_and_its_sparkle_is_on_the_tattoo()
    {
        var rig = Ready();
        Assert.True(Alpha(rig, TattooSpray) < 1f, "a full spray beside a bare hand");
        rig.Tab("tattooTab");
        rig.DragItem($"{Grids}/TattoGrid/tatto/1", rig.Find(Hand + "/tatto").WorldPosition);
        Assert.Equal(1f, Alpha(rig, TattooSpray));

        var bursts = rig.Bursts("/NailEffects/fullScreenEffect");
        rig.SprayOnEvery([.. rig.Find(Hand + "/TattoMaskParent").Children.Select(s => s.WorldPosition)]);
        Assert.Equal(bursts + 1, rig.Bursts("/NailEffects/fullScreenEffect"));
        Assert.True(Alpha(rig, TattooSpray) < 1f, "a full spray beside a tattoo already sprayed");
        var sparkle = rig.Find("/NailEffects/fullScreenEffect").WorldPosition;
        Assert.True(Vector2.Distance(Flat(sparkle), Flat(rig.Find(Hand + "/tatto").WorldPosition)) < 1f, $"the sparkle at {sparkle}, off the tattoo");
    }

    /// <summary>The sticker and the ring have one place each: once it is taken their tray fades; the bracelet, which a second replaces, does not.</summary>
    [Theory]
    [InlineData("tattooTab", "/TattoGrid/tatto", "/tatto", true)]
    [InlineData("ringTab", "/ringsGrid/ringF", "/ringF", true)]
    [InlineData("braceletTab", "/BracletGrid/bracelet", "/bracelet", false)]
    public void A_tray_whose_one_place_is_taken_fades(string tab, string items, string place, bool fades)
    {
        var rig = Ready();
        rig.Tab(tab);
        var tray = rig.Find(Grids + items).Children;
        Assert.All(tray, i => Assert.Equal(1f, i.Get<Image>()!.Alpha));
        rig.DragItem($"{Grids}{items}/1", rig.Find(Hand + place).WorldPosition);
        Assert.Single(rig.Drops());
        Assert.All(tray, i => Assert.Equal(fades, i.Get<Image>()!.Alpha < 1f));
    }

    /// <summary>The plain spray carries the design it sprays on its can; a colour's can is that colour and carries none.</summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 0)]
    public void The_spray_shows_the_design_it_sprays(int layer, int design)
    {
        var rig = CloseUp();
        var label = rig.Get<SpriteRenderer>(LayerSpray + "/label");
        Choose(rig, 0, 1);
        Assert.False(label.IsActiveAndEnabled, "a colour's can carries a design");
        Choose(rig, layer, design);
        Assert.True(label.IsActiveAndEnabled);
        Assert.Same(rig.Get<SpriteRenderer>($"{Finger}/layer{layer}").Sprite, label.Sprite);
        var drawn = label.Sprite!.WorldSize * new Vector2(label.Object.WorldScale.X, label.Object.WorldScale.Y);
        var can = rig.Get<SpriteRenderer>(LayerSpray);
        var canWidth = can.Sprite!.WorldSize.X * can.Object.WorldScale.X;
        Assert.True(MathF.Max(drawn.X, drawn.Y) <= canWidth * 1.01f, $"the label drawn {drawn}, wider than the can ({canWidth})");
        Choose(rig, 0, 2);
        Assert.False(label.IsActiveAndEnabled, "the colour's can still carries the last design");
    }

    /// <summary>
    /// A fixed layer's sparkle is on the nail, and the tick that then shows wears its whole mark inside the
    /// screen: above the tick at the top edge the mark's arrow was cut off.
    /// </summary>
    [Fact]
    public void A_fixed_layer_sparkles_on_the_nail_and_the_tick_is_marked_in_view()
    {
        var rig = CloseUp();
        Choose(rig, 1, 0);
        var nail = rig.Find($"{Finger}/layer1/spots");
        foreach (var spot in nail.Children)
        {
            rig.SprayOn(LayerSpray, spot.Path);
        }
        Assert.True(Vector2.Distance(Flat(rig.Find("/NailEffects/fullScreenEffect").WorldPosition), Flat(nail.WorldPosition)) < 0.01f);
        rig.Play.FramesUntil(() => rig.Find("/NailCanvas/done2").IsActiveSelf);
        rig.Play.Frames(2);
        var hints = Scenes.Stages.HintKit.Current!;
        Assert.Same(rig.Find("/NailCanvas/done2"), hints.Pointing);
        var arrow = hints.nextMark.GetChild(0);
        var top = arrow.WorldPosition.Y + (0.5f * arrow.Get<SpriteRenderer>()!.Sprite!.WorldSize.Y * arrow.WorldScale.Y);
        var camera = rig.Engine.MainCamera!;
        Assert.True(top <= camera.Object.WorldPosition.Y + camera.OrthographicSize, $"the arrow's top at {top}, above the screen");
    }

    /// <summary>
    /// The bracelets and rings in their trays are pictures a child can see on a phone held sideways (844 × 390
    /// CSS px, the 1080-unit screen fitted to its height): each drawn at least 44 CSS px tall, and in its own
    /// shape (the picture's sides as its place's, nothing squashed). The hand's own pictures, long and low,
    /// were drawn 15 to 18 px tall there.
    /// </summary>
    [Theory]
    [InlineData("BracletGrid/bracelet/0")]
    [InlineData("BracletGrid/bracelet/1")]
    [InlineData("BracletGrid/bracelet/2")]
    [InlineData("ringsGrid/ringF/0")]
    [InlineData("ringsGrid/ringF/1")]
    [InlineData("ringsGrid/ringF/2")]
    public void The_tray_s_bracelets_and_rings_are_drawn_large_enough_to_see_on_a_phone(string item)
    {
        const float PhoneCssPerUnit = 390f / 1080f;
        var rig = Ready();
        var obj = rig.Find($"{Grids}/{item}");
        var size = obj.Get<UiRect>()!.Size;
        var picture = obj.Get<Image>()!.Sprite!.PixelSize;
        Assert.True(size.Y * PhoneCssPerUnit >= 44f, $"{item} is drawn {size.Y * PhoneCssPerUnit:0} CSS px tall");
        Assert.Equal(picture.X / picture.Y, size.X / size.Y, 2);
    }
}
