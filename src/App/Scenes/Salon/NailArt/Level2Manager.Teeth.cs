using System.Collections;
using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Salon.NailArt;

// The teeth-decoration and tooth-colouring mode: reached only where the scene data binds it (no nail-art step does).
public sealed partial class Level2Manager
{
    public SceneObject[] teethDesigns = [];
    public SceneObject[] steakers = [];
    public SceneObject[] glasses = [];
    public SceneObject[] braces = [];
    public SceneObject[] lips = [];
    public SceneObject[] textures = [];

    /// <summary>The teeth: child 0 holds the tooth's colour picture, child 1 its mask spots and, as its name, its hit count.</summary>
    public SceneObject[] teeth = [];

    public SpriteAsset?[] teethDesignSprites1 = [];
    public SpriteAsset?[] teethDesignSprites2 = [];
    public SpriteAsset?[] teethDesignSprites3 = [];
    public SpriteAsset?[] teethDesignSprites4 = [];
    public SpriteAsset?[] teethDesignSprites5 = [];
    public SpriteAsset?[] teethDesignSprites6 = [];
    public SpriteAsset?[] teethDesignSprites7 = [];
    public SpriteAsset?[] teethDesignSprites8 = [];
    public SpriteAsset?[] teethDesignSprites9 = [];
    public SpriteAsset?[] teethDesignSprites10 = [];
    public SpriteAsset?[] teethDesignSprites11 = [];
    public SpriteAsset?[] teethDesignSprites12 = [];

    /// <summary>The braces pictures by item number.</summary>
    public SpriteAsset?[] bracesSprite = [];

    public SpriteAsset?[] teethColorSprites1 = [];
    public SpriteAsset?[] teethColorSprites2 = [];
    public SpriteAsset?[] teethColorSprites3 = [];
    public SpriteAsset?[] teethColorSprites4 = [];
    public SpriteAsset?[] teethColorSprites5 = [];
    public SpriteAsset?[] teethColorSprites6 = [];
    public SpriteAsset?[] teethColorSprites7 = [];
    public SpriteAsset?[] teethColorSprites8 = [];
    public SpriteAsset?[] teethColorSprites9 = [];
    public SpriteAsset?[] teethColorSprites10 = [];
    public SpriteAsset?[] teethColorSprites11 = [];
    public SpriteAsset?[] teethColorSprites12 = [];
    public SpriteAsset?[] teethColorMSprites1 = [];
    public SpriteAsset?[] teethColorMSprites2 = [];
    public SpriteAsset?[] teethColorMSprites3 = [];
    public SpriteAsset?[] teethColorMSprites4 = [];
    public SpriteAsset?[] teethColorMSprites5 = [];
    public SpriteAsset?[] teethColorMSprites6 = [];
    public SpriteAsset?[] teethColorMSprites7 = [];
    public SpriteAsset?[] teethColorMSprites8 = [];
    public SpriteAsset?[] teethColorMSprites9 = [];
    public SpriteAsset?[] teethColorMSprites10 = [];
    public SpriteAsset?[] teethColorMSprites11 = [];
    public SpriteAsset?[] teethColorMSprites12 = [];

    /// <summary>The decoration category grids, by category.</summary>
    public SceneObject[] decGrids = [];

    /// <summary>The chosen decoration category (set by code): 0 design, 1 sticker, 2 glasses, 3 braces, 4 textures, 5 lips.</summary>
    public int current;

    /// <summary>The colouring brush: a tool with a drag script, a box trigger and an idle pulse.</summary>
    public SceneObject? brush;

    /// <summary>The brush's own rubbing sound (not the bank's).</summary>
    public AudioSource? rubSound;

    /// <summary>The hit count of the tooth touched last (set by code).</summary>
    public int pCounter;

    /// <summary>The tag that arms a decoration target for a drop; "Finish" disarms it.</summary>
    public const string TeethTargetTag = "dummy";

    /// <summary>The tag of a disarmed decoration target and of a finished tooth spot.</summary>
    public const string FinishedTag = "Finish";

    /// <summary>Where the brush arrives, in local space.</summary>
    public static readonly Vector3 BrushHome = new(0.04f, -1.11f, 0f);

    private static readonly Vector3 DecoGridOut = new(0f, -400f, 0f);
    private static readonly Vector3 DecoGridIn = new(0f, 180f, 0f);

    private SpriteAsset?[][] designSets = [];
    private SpriteAsset?[][] colourSets = [];
    private SpriteAsset?[][] colourSetsM = [];
    private StageTool? brushTool;

    /// <summary>The target arrays by category, in the order <see cref="current"/> counts them.</summary>
    internal SceneObject[] TeethTargets(int category) => category switch
    {
        0 => teethDesigns,
        1 => steakers,
        2 => glasses,
        3 => braces,
        4 => textures,
        5 => lips,
        _ => [],
    };

    /// <summary>A decoration category tab: its grid in, the brush and every tooth spot put away, every target disarmed.</summary>
    public void decGridCome()
    {
        if (!Pressed(out _, out var c))
        {
            return;
        }
        current = c;
        sr = decGrids[c].Get<ScrollView>();
        PutBrushAway();
        SetTeethSpots(collider: false);
        HideHints();
        foreach (var set in NailArtTables.TeethTargetOrder)
        {
            Retag(set(this), FinishedTag);
        }
        var rest = UpperGridPos.LocalPosition;
        foreach (var grid in decGrids)
        {
            Slide(grid, rest + DecoGridOut, SlideSeconds);
        }
        Slide(decGrids[c], rest + DecoGridIn, SlideSeconds);
    }

    /// <summary>A colour button of the first family: every tooth's colour picture from set k + 1, then the brush.</summary>
    public void colorBtnPress() => PressColour(colourSets);

    /// <summary>A colour button of the second family.</summary>
    public void colorBtnPress2() => PressColour(colourSetsM);

    /// <summary>The brush arrives armed and every tooth's spots are armed with their counts at "0".</summary>
    internal IEnumerator brushBlink()
    {
        if (brush is not null)
        {
            brush.SetActivation(true);
            brush.LocalPosition = BrushHome;
            brushTool?.SetCollider(true);
            brushTool?.SetPulse(true);
            brushTool?.SetLocked(false);
        }
        SetTeethSpots(collider: true);
        yield return Wait.Seconds(0.5f);
    }

    /// <summary>
    /// The brush on a tooth spot: the spot counts once in its tooth's name; at the fourth the tooth takes its
    /// colour picture, with the effect, a voice line and the apply sound.
    /// </summary>
    internal void colorRub(SceneObject collision)
    {
        Pictures.PlayIfIdle(rubSound);
        SetReveal(collision, true);
        SetCircle(collision, false);
        var holder = collision.Parent;
        if (holder is null)
        {
            return;
        }
        pCounter = NameCounter.Hit(holder);
        if (pCounter != NameCounter.FinishedAt)
        {
            return;
        }
        NameCounter.Reset(holder);
        if (ApplyEffect is not null)
        {
            ApplyEffect.Object.WorldPosition = collision.WorldPosition;
            ApplyEffect.Play();
        }
        collision.Tag = FinishedTag;
        collision.SetActivation(true);
        SetReveal(collision, false);
        SetCircle(collision, false);
        if (holder.Parent is { } tooth && tooth.ChildCount > 0)
        {
            SceneFrame.SetPicture(tooth, tooth.GetChild(0).Get<SpriteRenderer>()?.Sprite);
        }
        var bank = SoundsManagerr.instance;
        bank?.speakingSound();
        bank?.ApplySound?.Play();
    }

    /// <summary>A decoration item's press: its category's hint on, its targets armed (designs named by index), the preview takes the item's picture.</summary>
    internal void PressTeethItem(SceneObject item, int category)
    {
        if ((uint)current < (uint)handIndi.Length)
        {
            handIndi[current]?.SetActivation(true);
        }
        var targets = TeethTargets(category);
        for (var i = 0; i < targets.Length; i++)
        {
            Pictures.SetCollider(targets[i].Get<BoxTrigger>(), true);
            targets[i].Tag = TeethTargetTag;
            if (category == 0)
            {
                targets[i].Name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        if (Preview.Sprite is { } sprite)
        {
            sprite.Sprite = item.GetOnChild<Image>(0)?.Sprite;
        }
    }

    /// <summary>A decoration item's release: its targets disarmed; for designs the hint off too.</summary>
    internal void ReleaseTeethItem(int category)
    {
        var targets = TeethTargets(category);
        foreach (var target in targets)
        {
            Pictures.SetCollider(target.Get<BoxTrigger>(), false);
            target.Tag = FinishedTag;
        }
        if (category == 0 && (uint)current < (uint)handIndi.Length)
        {
            handIndi[current]?.SetActivation(false);
        }
    }

    /// <summary>A drop on an armed decoration target, by the chosen category: the category's targets disarmed and the target dressed.</summary>
    private void DropOnTooth(SceneObject target, SpriteRenderer? shown)
    {
        Retag(TeethTargets(current is >= 0 and <= 5 ? current : -1), FinishedTag);
        if (shown is null)
        {
            return;
        }
        FloatMath.TryParseName(dummySprite.ChildCount > 0 ? dummySprite.GetChild(0).Name : "", out var m);
        switch (current)
        {
            case 0:
                FloatMath.TryParseName(target.Name, out var t);
                shown.Sprite = ByShape(designSets, m)[t];
                break;
            case 3:
                shown.Sprite = bracesSprite[m];
                shown.Color = Rgba.White;
                shown.Enabled = true;
                break;
            case 1 or 2 or 4 or 5:
                shown.Sprite = Preview.Sprite?.Sprite;
                shown.Color = Rgba.White;
                shown.Enabled = true;
                break;
        }
    }

    private void PressColour(SpriteAsset?[][] family)
    {
        if (!Pressed(out _, out var k))
        {
            return;
        }
        var set = ByShape(family, k);
        for (var i = 0; i < teeth.Length; i++)
        {
            SceneFrame.SetPicture(teeth[i].GetChild(0), set[i]);
        }
        StartRoutine(brushBlink());
    }

    private void PutBrushAway()
    {
        if (brushTool is null || brush is null)
        {
            return;
        }
        brushTool.Disarm();
        brush.SetActivation(false);
    }

    /// <summary>Every tooth's count back to "0"; every spot tagged "mask", shown, unrevealed, its circle collider as given.</summary>
    private void SetTeethSpots(bool collider)
    {
        foreach (var tooth in teeth)
        {
            var holder = tooth.GetChild(1);
            NameCounter.Reset(holder);
            for (var i = 0; i < holder.ChildCount; i++)
            {
                var spot = holder.GetChild(i);
                spot.Tag = NailArtTables.SpotTag;
                spot.SetActivation(true);
                SetReveal(spot, false);
                SetCircle(spot, collider);
            }
        }
    }

    private static void Retag(SceneObject[] set, string tag)
    {
        foreach (var o in set)
        {
            o.Tag = tag;
        }
    }

    private static void SetReveal(SceneObject spot, bool on)
    {
        if (spot.Get<RevealMask>() is { } mask)
        {
            mask.Enabled = on;
        }
    }

    private static void SetCircle(SceneObject spot, bool on)
    {
        if (spot.Get<CircleTrigger>() is { } circle)
        {
            circle.Enabled = on;
        }
    }

    private void ResolveTeeth()
    {
        designSets =
        [
            teethDesignSprites1, teethDesignSprites2, teethDesignSprites3, teethDesignSprites4, teethDesignSprites5, teethDesignSprites6,
            teethDesignSprites7, teethDesignSprites8, teethDesignSprites9, teethDesignSprites10, teethDesignSprites11, teethDesignSprites12,
        ];
        colourSets =
        [
            teethColorSprites1, teethColorSprites2, teethColorSprites3, teethColorSprites4, teethColorSprites5, teethColorSprites6,
            teethColorSprites7, teethColorSprites8, teethColorSprites9, teethColorSprites10, teethColorSprites11, teethColorSprites12,
        ];
        colourSetsM =
        [
            teethColorMSprites1, teethColorMSprites2, teethColorMSprites3, teethColorMSprites4, teethColorMSprites5, teethColorMSprites6,
            teethColorMSprites7, teethColorMSprites8, teethColorMSprites9, teethColorMSprites10, teethColorMSprites11, teethColorMSprites12,
        ];
        brushTool = StageTool.Of(brush);
    }
}
