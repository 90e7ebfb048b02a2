using System.Collections;
using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;
using static Playcare.App.Scenes.Salon.Spa.SpaStages;

namespace Playcare.App.Scenes.Salon.Spa;

// Part two: the damaged nail, cutting and filing by name counters, oil drops, the massage and the done panel.
public sealed partial class Level1Manager
{
    public ParticleEmitter? FullScreenEffect2;
    public SceneObject? FourthSet;
    public SceneObject? DamagedNail;
    public SceneObject? DamagedNailShadow;
    public SceneObject? NailCutter;
    public SceneObject[] CutterCircles = [];
    public SceneObject? NailsParent;

    /// <summary>Nails finished in the running cutting or filing stage (set by code).</summary>
    public int CutterCounter;

    public SceneObject? Nailfiler;
    public SceneObject? FifththSet;
    public SceneObject? OilDropParent;
    public SceneObject? MassageHand;
    public SceneObject? DummyCollider;
    public SpriteRenderer? OilLayer;
    public SpriteRenderer? WrinkleLayer;
    public SceneObject? LevelDonePanel;

    private MaskStage? removalStage;
    private MaskStage? oilStage;
    private ToolStage? cutStage;
    private ToolStage? fileStage;
    private ToolStage? massageStage;
    private SceneObject? nailTool;
    private SceneObject? nailTip;
    private SceneObject? oilBottle;
    private ParticleEmitter? cutterSparks;
    private ParticleEmitter? filerDust;
    private SpriteRenderer? wrinkleShade;
    private SpriteRenderer? oilShade;
    private TargetSet oilDrops = new(null);
    private SceneObject? oilDropper;

    private void ResolveNails()
    {
        nailTool = FindIn(FourthSet, "DamageNailTool");
        nailTip = FindIn(nailTool, "nailToolCollider");
        oilBottle = FindIn(FifththSet, "OilBottle");
        cutterSparks = NailCutter?.GetOnChild<ParticleEmitter>(1);
        filerDust = Nailfiler?.GetOnChild<ParticleEmitter>(0);
        wrinkleShade = WrinkleLayer?.Object.GetOnChild<SpriteRenderer>(0);
        oilShade = OilLayer?.Object.GetOnChild<SpriteRenderer>(0);
        oilDrops = new TargetSet(OilDropParent is null ? null : [.. OilDropParent.Children]);
        removalStage = Counting(nailTool, DamagedNail, SpaStages.NailRemoval, s =>
        {
            s.GetChild(0).SetActivation(false);
            ApplyAt(s);
            RubSound();
        }, RemovalDone);
        oilDropper = FindIn(oilBottle, "dropper");
        oilStage = Counting(oilBottle, OilDropParent, SpaStages.Oil, d =>
        {
            LandUnderDropper(d);
            SetPulse(d, true);
            SetSprite(d, true);
            Pictures.PlayIfIdle(SoundsManagerr.instance?.DropSound);
        }, OilDone);
        cutStage = NailStage(NailCutter, CuttingDone);
        fileStage = NailStage(Nailfiler, FilingDone);
        massageStage = MassageHand is null ? null : new ToolStage(StageTool.Of(MassageHand)!)
        {
            Celebration = CelebrationOrder.None,
            PaysCoin = false,
            AtEnd = MassageDone,
            Next = hideFifth,
        };
    }

    private static ToolStage? NailStage(SceneObject? tool, Action atEnd) =>
        tool is null ? null : new ToolStage(StageTool.Of(tool)!) { LocksTool = false, Celebration = CelebrationOrder.None, PaysCoin = false, AtEnd = atEnd };

    // ---- the start of the nail part, where the scene data binds it ----

    /// <summary>Bound only by scene data: 1 s, then the nail set comes in with the damaged nail armed; the wax spots go 2 s later.</summary>
    public IEnumerator waitZ()
    {
        yield return Wait.Seconds(NailPartWait);
        NailRemovingWorking();
        StartRoutine(hidewaxx());
    }

    private void NailRemovingWorking()
    {
        ToolMoves.SlideWorld(FourthSet!, SetIn, ToolSetSeconds);
        var nail = DamagedNail!;
        if (Engine.Scenes.ActiveName == "Level3" && nail.GetChild(0).GetOnChild<SpriteRenderer>(1) is { } extra)
        {
            extra.MaskInteraction = MaskInteraction.VisibleInsideMask;
        }
        if (nail.Get<SpriteRenderer>() is { } picture)
        {
            picture.MaskInteraction = MaskInteraction.VisibleInsideMask;
        }
        ForEachChild(nail, static spot =>
        {
            MaskStep.Set(spot, MaskSpotState.ArmedToWipe);
            spot.GetChild(0).SetActivation(true);
        });
        counter = 0;
        stParent?.SetActivation(false);
        waxmaskParent?.SetActivation(false);
        Next(nailTool, nail);
    }

    private IEnumerator hidewaxx()
    {
        yield return Wait.Seconds(HideWaxWait);
        waxmaskParent?.SetActivation(false);
    }

    // ---- nail removal (row 10) ----

    /// <summary>The nail tool on a spot of the damaged nail: the spot's part of the nail comes off.</summary>
    public void RemovingNail(SceneObject tool, SceneObject spot) => Count(removalStage, spot, ref counter, nameof(RemovingNail));

    private void RemovalDone()
    {
        nailTool!.Tag = "done";
        SetBox(nailTip, false); // still held, the brush must not count on the nails the clipper is shown next
        Feedback();
        counter = 0;
        ArmTool(NailCutter);
        DamagedNail?.SetActivation(false);
        SetAll(CutterCircles, true);
        Next(NailCutter, NextNail());
        ForEachChild(NailsParent, static nail =>
        {
            if (nail.Get<SpriteRenderer>() is { } picture)
            {
                picture.MaskInteraction = MaskInteraction.VisibleOutsideMask;
            }
            NameCounter.Reset(nail);
            ForEachChild(nail, static s => s.SetActivation(true));
        });
    }

    // ---- cutting (row 11) and filing (row 12), four spots a nail ----

    /// <summary>The cutter on a nail's spot: the spot's part is cut away; a nail's fourth cut finishes it.</summary>
    public void FingerNailCollider(SceneObject tool, SceneObject spot) => NailHit(tool, spot, cutterSparks, 0f, cutStage);

    /// <summary>
    /// One hit of the cutting or the filing: the spot's collider off and its mask on (a filed spot keeps its cut
    /// part away, or the nail's long tip would grow back), the
    /// nail's name counter raised, the tool's particles and the rub sound; a nail's fourth spot finishes it
    /// (shorter by <paramref name="shorter"/> in local y, apply effect, its circle mark hidden); the stage ends
    /// when <see cref="NumbeberOfNail"/> nails are finished.
    /// </summary>
    private void NailHit(SceneObject tool, SceneObject spot, ParticleEmitter? particles, float shorter, ToolStage? stage)
    {
        MaskStep.Set(spot, MaskSpotState.Painted);
        var nail = spot.Parent!;
        counter = NameCounter.Hit(nail);
        Pictures.PlayIfIdle(particles);
        RubSound();
        if (NameCounter.IsFinished(counter))
        {
            counter = 0;
            var scale = nail.LocalScale;
            nail.LocalScale = new Vector3(scale.X, scale.Y - shorter, scale.Z);
            ApplyAt(nail);
            CutterCounter++;
            MarkNail(nail, false);
            // The "next" mark moves on to a nail still to do, not one already finished.
            Next(tool, NextNail());
        }
        if (CutterCounter >= NumbeberOfNail && stage is not null)
        {
            StageEnd.Finish(kit, stage, null);
        }
    }

    private void CuttingDone()
    {
        NailCutter!.Tag = "done";
        Feedback();
        ArmTool(Nailfiler);
        CutterCounter = 0;
        NailFilerWorking();
        Next(Nailfiler, NextNail());
    }

    /// <summary>Prepares the filing: every circle mark back, every nail counted from "0" with its spots live again.</summary>
    public void NailFilerWorking()
    {
        SetAll(CutterCircles, true);
        ForEachChild(NailsParent, static nail =>
        {
            NameCounter.Reset(nail);
            ForEachChild(nail, static s =>
            {
                s.SetActivation(true);
                SetBox(s, true);
            });
        });
        counter = 0;
        CutterCounter = 0;
    }

    /// <summary>The filer on a nail's spot; a nail's fourth spot makes it 0.25 shorter.</summary>
    public void NailFilerCollider(SceneObject tool, SceneObject spot) => NailHit(tool, spot, filerDust, FiledShorter, fileStage);

    private void FilingDone()
    {
        Nailfiler!.Tag = "done";
        Feedback();
        StartMassageWorking();
    }

    private void StartMassageWorking()
    {
        ToolMoves.SlideWorld(FourthSet!, SetAway, ToolSetSeconds);
        ToolMoves.SlideWorld(FifththSet!, SetIn, ToolSetSeconds);
        OilDropParent?.SetActivation(true);
        counter1 = 0;
        NextOilDrop();
    }

    /// <summary>The first nail still to do in the running stage, by its circle mark (shown until the nail is finished); the nails' parent when none is.</summary>
    private SceneObject? NextNail()
    {
        foreach (var circle in CutterCircles)
        {
            if (circle is { IsActiveSelf: true })
            {
                return circle;
            }
        }
        return NailsParent;
    }

    /// <summary>Hides (or shows) the circle mark of a nail, by the nail's tag.</summary>
    private void MarkNail(SceneObject nail, bool shown)
    {
        if (FloatMath.TryParseName(nail.Tag, out var index) && (uint)index < (uint)CutterCircles.Length)
        {
            CutterCircles[index]?.SetActivation(shown);
            return;
        }
        Engine.Log.Error($"{nail.Path}: a nail's tag must be the number of its circle mark (0 to {CutterCircles.Length - 1}), not \"{nail.Tag}\"");
    }

    // ---- oil (row 13) and massage ----

    /// <summary>The oil bottle on a drop: the drop swells in; the stage ends one drop short of all.</summary>
    public void OilDropCollider(SceneObject tool, SceneObject drop)
    {
        Count(oilStage, drop, ref counter1, nameof(OilDropCollider));
        if (oilBottle is { Tag: not "done" })
        {
            NextOilDrop();
        }
    }

    /// <summary>How far past the dropper's tip, out of its mouth, a drop lands: the bulb's top and the drop's pulsing half clear.</summary>
    public const float DropClearOfTip = 0.5f;

    /// <summary>
    /// A drop falls from the bottle's dropper: it lands just past the dropper's tip, out of its mouth, not at
    /// its spot's middle, kept within its spot's box and that clearance so that it stays on the palm. The box
    /// is where the bottle touched it, so it lands where the child tipped the bottle and not at a set place
    /// beside it; drawn at the tip itself it lay half under the bottle, which is drawn over the drops.
    /// </summary>
    private void LandUnderDropper(SceneObject drop)
    {
        if (oilDropper is null || oilBottle is null || drop.Get<BoxTrigger>() is not { } box)
        {
            return;
        }
        var at = drop.WorldPosition;
        var tip = oilDropper.WorldPosition;
        var mouth = new Vector2(tip.X - oilBottle.WorldPosition.X, tip.Y - oilBottle.WorldPosition.Y);
        var outward = mouth.LengthSquared() > 0f ? Vector2.Normalize(mouth) * DropClearOfTip : Vector2.Zero;
        var reach = box.Size / 2f + new Vector2(DropClearOfTip, DropClearOfTip);
        drop.WorldPosition = new Vector3(
            FloatMath.Clamp(tip.X + outward.X, at.X - reach.X, at.X + reach.X),
            FloatMath.Clamp(tip.Y + outward.Y, at.Y - reach.Y, at.Y + reach.Y),
            at.Z);
    }

    /// <summary>
    /// The "next" mark: the oil bottle, and while it is held the first drop still to fall, on the palm (the drops'
    /// parent sits up at the nails, where the bottle oils nothing).
    /// </summary>
    private void NextOilDrop()
    {
        for (var i = 0; i < oilDrops.Count; i++)
        {
            if (oilDrops[i].Sprite is { Enabled: false })
            {
                Next(oilBottle, oilDrops[i].Object);
                return;
            }
        }
    }

    private void OilDone()
    {
        SoundsManagerr.instance?.DropSound?.Stop();
        oilBottle!.Tag = "done";
        Feedback();
        ShowerTool?.GetChild(0).SetActivation(false);
        counter = 0;
        counter1 = 0;
        for (var i = 0; i < oilDrops.Count; i++)
        {
            Pictures.Show(oilDrops[i].Sprite, true);
        }
        ArmTool(MassageHand);
        Next(MassageHand, DummyCollider);
        DummyCollider?.SetActivation(true);
    }

    /// <summary>
    /// Every physics step of the massage hand on the massage area: the slider grows by 0.005; the drops and the
    /// wrinkles fade out while the oil sheen fades in; at 0.98 the hand leaves and the done panel follows.
    /// </summary>
    public void MassageHandCollider(SceneObject tool, SceneObject area)
    {
        StatusSlider.Value += MassageStep;
        StatusSlider.Object.SetActivation(true);
        var v = StatusSlider.Value;
        for (var i = 0; i < oilDrops.Count; i++)
        {
            Pictures.SetAlpha(oilDrops[i].Sprite, 1f - v);
        }
        Shade(WrinkleLayer, wrinkleShade, 1f - v);
        Shade(OilLayer, oilShade, v);
        RubSound();
        SoundsManagerr.instance?.DropSound?.Stop();
        if (v >= MassageEndsAt && massageStage is { } stage)
        {
            StageEnd.Finish(kit, stage, null);
        }
    }

    private void MassageDone()
    {
        MassageHand!.Tag = "done";
        Feedback();
        counter = 0;
        counter1 = 0;
        DummyCollider?.SetActivation(false);
        ToolMoves.SlideLocal(MassageHand, MassageHandAway, ToolSetSeconds);
        WrinkleLayer?.Object.SetActivation(false);
        OilDropParent?.SetActivation(false);
    }

    /// <summary>2 s after the massage the oil set leaves with both full-screen effects; 3 s later the done panel and the win sound.</summary>
    private IEnumerator hideFifth()
    {
        yield return Wait.Seconds(DonePanelFirstWait);
        ToolMoves.SlideWorld(FifththSet!, SetAway, ToolSetSeconds);
        FullScreenEffect?.Play();
        FullScreenEffect2?.Play();
        yield return Wait.Seconds(DonePanelWait);
        LevelDonePanel?.SetActivation(true);
        SoundsManagerr.instance?.WinSound?.Play();
    }

    /// <summary>A layer's alpha, and its child's picture in the layer's own colour at that alpha; each keeps its colour channels.</summary>
    private void Shade(SpriteRenderer? layer, SpriteRenderer? child, float alpha)
    {
        if (layer is null)
        {
            return;
        }
        cl = layer.Color;
        cl = cl.WithAlpha(alpha);
        layer.Color = cl;
        if (child is not null)
        {
            child.Color = cl;
        }
    }

    private static void SetAll(SceneObject[] objects, bool on)
    {
        foreach (var o in objects)
        {
            o?.SetActivation(on);
        }
    }
}
