using System.Collections;
using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Salon.NailArt;

// Part one on the whole hand: the five tabs, the tone and nail-shape choices, and the tattoo spray.
public sealed partial class Level2Manager
{
    public SceneObject ToneGrid = null!;
    public SceneObject NaiGrid = null!;

    /// <summary>The hand picture per skin tone, by the tone button's number.</summary>
    public SpriteAsset?[] handsTone = [];

    /// <summary>The layer spray of part two; the part-one tabs park it.</summary>
    public SceneObject MaskingTool = null!;

    /// <summary>The hand picture.</summary>
    public SpriteRenderer lowerLayer = null!;

    /// <summary>The chosen skin tone (set by code); part two's close-up picks its finger by it.</summary>
    public int toneCounter;

    /// <summary>The skin tone of each character of the character menu, by the stored "characterSelected": the hand starts in the chosen character's skin.</summary>
    public int[] ToneByCharacter = [];

    /// <summary>The hand's nail layer; in "Level4" its children are the single nails.</summary>
    public SpriteRenderer lowerLayer2 = null!;

    /// <summary>The nail layer's picture per nail shape.</summary>
    public SpriteAsset?[] HandNailSprites = [];

    /// <summary>The chosen nail shape (set by code); part two picks its bare nail and design sets by it.</summary>
    public int NailNumber;

    /// <summary>Spots sprayed in the running spray stage, tattoo or layer (set by code).</summary>
    public int StyleMaskCounter;

    /// <summary>Parent of the tattoo's mask spots (tagged "mask", reveal mask, box trigger).</summary>
    public SceneObject TattoMaskParent = null!;

    public SceneObject ringsGrid = null!;
    public SceneObject TattoGrid = null!;

    /// <summary>The tattoo spray; its child 0 is its tip.</summary>
    public SceneObject TattoTool = null!;

    /// <summary>The scene name under which the nail layer's single nails follow the shape too.</summary>
    public const string NailArtScene = "Level4";

    /// <summary>Seconds from the tattoo stage's end to its spray being armed again.</summary>
    private const float TattooReArm = 2f;

    /// <summary>Set at the first tattoo stage end, which leaves every spot showing the tattoo for good.</summary>
    private bool tattooInView;

    private SprayTool tattooSpray = null!;
    private MaskStage tattooCount = null!;

    /// <summary>The tone tab: the tone grid in, the nail grid out, the layer spray parked.</summary>
    public void ShowToneGrid() => RunTab(NailArtTables.ToneTab);

    /// <summary>The nail-shape tab.</summary>
    public void ShowNailGrid() => RunTab(NailArtTables.NailTab);

    /// <summary>The bracelet tab: parks both sprays and slides the tattoo and ring grids out.</summary>
    public void ShowBraceletGrid() => RunTab(NailArtTables.BraceletTab);

    /// <summary>The tattoo tab: also brings the tattoo spray back within reach, so a dropped tattoo can be sprayed.</summary>
    public void ShowTattoGrid() => RunTab(NailArtTables.TattooTab);

    /// <summary>The ring tab: parks both sprays lower down.</summary>
    public void ShowRingsGrid() => RunTab(NailArtTables.RingsTab);

    /// <summary>A tone button: the effect, the hand in that tone, the choice kept, the touch sound, the highlight.</summary>
    public void ChangeTone()
    {
        if (!Pressed(out var button, out var n))
        {
            return;
        }
        Sparkle(lowerLayer.Object);
        lowerLayer.Sprite = handsTone[n];
        toneCounter = n;
        Touch();
        Highlight(button);
    }

    /// <summary>The hand in the skin of the character chosen in the character menu, when the scene starts; a tone button still changes it.</summary>
    private void ToneOfCharacter()
    {
        var character = Engine.Store.GetInt(selection1.CharacterKey);
        if ((uint)character < (uint)ToneByCharacter.Length && ToneByCharacter[character] is var tone && (uint)tone < (uint)handsTone.Length && lowerLayer is not null)
        {
            lowerLayer.Sprite = handsTone[tone];
            toneCounter = tone;
        }
    }

    /// <summary>A nail-shape button: the highlight, the touch sound, the effect, the choice kept, the nail layer in that shape.</summary>
    public void ChangeNail()
    {
        if (!Pressed(out var button, out var n))
        {
            return;
        }
        Highlight(button);
        Touch();
        Sparkle(lowerLayer2.Object);
        NailNumber = n;
        var picture = HandNailSprites[n];
        lowerLayer2.Sprite = picture;
        if (Engine.Scenes.ActiveName == NailArtScene)
        {
            var nails = lowerLayer2.Object;
            for (var i = 0; i < nails.ChildCount; i++)
            {
                SceneFrame.SetPicture(nails.GetChild(i), picture);
            }
        }
        // The chosen button pops and the nails sparkle in their new shape: small on the hand, the change alone
        // went unseen.
        Engine.Tweens.PunchScale(button, NailPop, NailPopSeconds);
        if (shapeShine is not null)
        {
            var nails = lowerLayer2.Object;
            shapeShine.Object.WorldPosition = nails.ChildCount > 1 ? nails.GetChild(1).WorldPosition : nails.WorldPosition;
            shapeShine.Play();
        }
    }

    /// <summary>The sparkle on the nails when a shape is chosen (its own: the drop effect may still be playing).</summary>
    public ParticleEmitter? shapeShine;

    private static readonly Vector3 NailPop = new(0.18f, 0.18f, 0f);
    private const float NailPopSeconds = 0.45f;

    /// <summary>
    /// The tattoo spray on one of its spots (the drag script has switched the spot's collider off): the spot
    /// shows its part of the tattoo; two spots short of all, the stage ends.
    /// </summary>
    internal void StyleMaskCollider34(SceneObject collision)
    {
        Pictures.PlayIfIdle(SoundsManagerr.instance?.rubSound);
        var none = 0f;
        if (!MaskStep.Count(null, tattooCount, collision, ref none, ref StyleMaskCounter))
        {
            // Once the stage has ended the whole tattoo shows and stays shown: sprayed again, it has no step
            // left, and its ring, shown anew for the count, stayed round the finished sticker for good.
            if (!tattooInView)
            {
                SprayProgress(TattoMaskParent, TattoMaskParent.ChildCount - NailArtTables.TattooShort);
                MarkOnlyTheCan(TattoTool);
            }
            return;
        }
        StyleMaskCounter = 0;
        tattooInView = true;
        SprayDone(TattoMaskParent);
        HintKit.Current?.ClearFor(TattoTool);
        HintKit.Current?.ClearHold();
        tattooSpray.Close();
        // Faint only once let go: faded in the finger, the can seemed to slip out of it.
        tattooSpray.SendWhenLetGo(this, () => ShowTattooSprayReady(false));
        tattooCount.Spots.SetAll(MaskSpotState.ArmedToWipe);
        StartRoutine(ResetSprayTool23());
        PraiseWholeHand();
    }

    /// <summary>2 s after the tattoo stage: the tattoo spray is armed again where it stands and counts from 0.</summary>
    internal IEnumerator ResetSprayTool23()
    {
        yield return Wait.Seconds(TattooReArm);
        tattooSpray.Tool.SetCollider(true);
        tattooSpray.Tool.SetLocked(false);
        StyleMaskCounter = 0;
        Pictures.SetCollider(tattooSpray.Tip, true);
    }

    private void RunTab(TabMove[] moves)
    {
        var canTo = TattoTool?.LocalPosition;
        foreach (var move in moves)
        {
            var target = move.Target(this);
            Slide(target, move.To, SlideSeconds);
            if (target is not null && target == TattoTool)
            {
                canTo = move.To;
            }
        }
        StyleMaskCounter = 0;
        HintKit.Current?.ClearHold();
        MarkWaitingSticker(canTo);
    }

    /// <summary>
    /// A sticker dropped and not yet sprayed waits, pale, for the can: a tab that sends the can away leaves the
    /// mark on the sticker tab, the way back to it, and a tab that leaves or brings the can within reach puts
    /// the mark on the can. The mark stayed on the can as it slid off, and the child found a pale sticker, a
    /// faded tray and no can.
    /// </summary>
    private void MarkWaitingSticker(Vector3? canTo)
    {
        if (tattooInView || tatto is not { Tag: TakenTag } || canTo is not { } to)
        {
            return;
        }
        if (to == NailArtTables.TattooHome)
        {
            HintKit.Current?.Step(TattoTool, TattoMaskParent);
        }
        else if ((stickerTab ??= UpperGrid2?.FindChild("tattooTab")) is { } tab)
        {
            HintKit.Current?.Point(tab);
        }
    }

    private SceneObject? stickerTab;

    private void ResolveSprays()
    {
        if (TattoTool is null || TattoMaskParent is null)
        {
            return; // a scene without the tattoo spray (the scene-data check names what is missing)
        }
        tattooSpray = new SprayTool(StageTool.Of(TattoTool)!, TattoTool.GetOnChild<BoxTrigger>(0), NailArtTables.TattooHome, ToolColliderOff: false);
        tattooCount = new MaskStage(new ToolStage(tattooSpray.Tool), new MaskSpots(TattoMaskParent), MaskSpotState.ArmedToWipe)
        {
            Short = NailArtTables.TattooShort,
            Progress = MaskProgress.None,
            SpentByCaller = true,
        };
    }
}

/// <summary>One tween request of a tab: an object of the controller to a local position.</summary>
internal readonly record struct TabMove(Func<Level2Manager, SceneObject?> Target, Vector3 To);
