using System.Collections;
using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Salon.NailArt;

// Part two: the finger zoom, the five decoration layers with their spray, and the way back to the decorated hand.
public sealed partial class Level2Manager
{
    /// <summary>The number of mask spots of the chosen layer (set by code, by the layer tab).</summary>
    public int limit;

    /// <summary>The finger buttons, each named by its finger number.</summary>
    public SceneObject FingerButtons = null!;

    /// <summary>Where the camera flew for the chosen finger (set by code).</summary>
    public Vector3 CamPos;

    /// <summary>The chosen finger (set by code); indexes <see cref="DFingers"/>.</summary>
    public int FingerNumber;

    /// <summary>The part-two working area: the close-up and its spray.</summary>
    public SceneObject SecondWorking = null!;

    /// <summary>The layer tabs and layer grids.</summary>
    public SceneObject Grid2Parent = null!;

    /// <summary>The finger close-up: children 0 to 4 are the layers, each with its fixed copy (child 0) and spot parent (child 1).</summary>
    public SpriteRenderer finger = null!;

    /// <summary>The close-up's finger picture per skin tone.</summary>
    public SpriteAsset?[] fingerSprite = [];

    /// <summary>The five layer grids, by layer.</summary>
    public SceneObject[] DecoGrids = [];

    /// <summary>The chosen layer (set by code).</summary>
    public int currentGrid;

    /// <summary>The layer spray's picture per colour design.</summary>
    public SpriteAsset?[] NailToolSprites = [];

    /// <summary>The chosen design (set by code, also by the drag script).</summary>
    public int decoNUmber;

    public SpriteAsset?[] ColorSprites = [];
    public SpriteAsset?[] PatternSprites = [];
    public SpriteAsset?[] RainbowSprites = [];
    public SpriteAsset?[] StonesSprites = [];
    public SpriteAsset?[] RingSprites = [];

    /// <summary>The part-two done button.</summary>
    public SceneObject done2 = null!;

    public SceneObject DecoratedHand = null!;

    /// <summary>The decorated hand's fingers, by finger number; children 0 to 4 take the five layers.</summary>
    public SceneObject[] DFingers = [];

    public SpriteAsset?[] ColorSprites2 = [];
    public SpriteAsset?[] PatternSprites2 = [];
    public SpriteAsset?[] RainbowSprites2 = [];
    public SpriteAsset?[] ColorSprites3 = [];
    public SpriteAsset?[] PatternSprites3 = [];
    public SpriteAsset?[] RainbowSprites3 = [];
    public SpriteAsset?[] ColorSprites4 = [];
    public SpriteAsset?[] PatternSprites4 = [];
    public SpriteAsset?[] RainbowSprites4 = [];
    public SpriteAsset?[] ColorSprites5 = [];
    public SpriteAsset?[] PatternSprites5 = [];
    public SpriteAsset?[] RainbowSprites5 = [];
    public SpriteAsset?[] ColorSprites6 = [];
    public SpriteAsset?[] PatternSprites6 = [];
    public SpriteAsset?[] RainbowSprites6 = [];

    /// <summary>The bare nail per nail shape.</summary>
    public SpriteAsset?[] DefaultNailSprite = [];

    /// <summary>The number of decoration layers of the close-up.</summary>
    public const int LayerCount = 5;

    private static readonly Vector3 Centre = new(0f, 0f, -10f);

    private NailLayer[] layers = [];

    // The design sets by nail shape, gathered from their fields at first use.
    private SpriteAsset?[][]? nailColourSets;
    private SpriteAsset?[][]? nailPatternSets;
    private SpriteAsset?[][]? nailRainbowSets;
    private SprayTool layerSpray = null!;
    private Vector3 tattooSprayAtFinger;

    // The fingers whose done button was pressed, one bit each, and whether the last of them ended the activity.
    private int decoratedFingers;
    private bool ended;

    private int AllFingers => (1 << DFingers.Length) - 1;
    private SpriteAsset? plainSpray;
    private SpriteRenderer? sprayLabel;
    private MaskStage[] layerCounts = [];

    /// <summary>
    /// A finger button: the zoom into that finger starts (camera to the button, size 6.4 to 0.1 in 1 s), the
    /// close-up is reset to the bare nail of the current shape, the part-one grids and the tattoo spray go away.
    /// </summary>
    public void SelectFinger()
    {
        if (!Pressed(out var button, out var f))
        {
            return;
        }
        FingerNumber = f;
        SoundsManagerr.instance?.CompletionSound?.Play();
        HintKit.Current?.ClearHold();
        if (markedFinger is not null)
        {
            HintKit.Current?.ClearFor(markedFinger);
        }
        // The whole hand's praise, if still up, would lie over the close-up.
        PraiseCard.Current?.FadeBrief();
        if (button.Get<Image>() is { } image)
        {
            image.Alpha = 0f;
        }
        FingerButtons.SetActivation(false);
        Sparkle(button);
        var at = button.WorldPosition;
        CamPos = new Vector3(at.X, at.Y, Centre.Z);
        MoveCamera(CamPos, 1f);
        Zoom(NailArtTables.FullSize, NailArtTables.ZoomedSize);
        StartRoutine(ZoomWait());

        var bare = DefaultNailSprite[NailNumber];
        layers[0].Live.Sprite = bare;
        for (var k = 1; k < layers.Length; k++)
        {
            layers[k].Live.Enabled = false;
            layers[k].Fixed.Enabled = false;
            layers[k].Fixed.Sprite = null;
        }
        layers[0].Fixed.Sprite = bare;
        BracletGrid.Parent?.SetActivation(false);
        if (TattoTool is not null)
        {
            tattooSprayAtFinger = TattoTool.LocalPosition;
        }
        Slide(TattoTool, NailArtTables.Park, SlideSeconds);
        foreach (var grid in DecoGrids)
        {
            Slide(grid, NailArtTables.LayerGridOut, 1f);
        }
    }

    /// <summary>1 s into the zoom: the close-up opens and the camera backs out over it.</summary>
    internal IEnumerator ZoomWait()
    {
        yield return Wait.Seconds(1f);
        FingerButtons.SetActivation(false);
        StartSecondPart();
        // Straight over the close-up: a glide from the hand's finger, this deep in the zoom, crossed nothing
        // but the close-up's blank wall before the finger came into view.
        SnapCamera(Centre);
        Zoom(NailArtTables.ZoomedSize, NailArtTables.FullSize);
    }

    /// <summary>The close-up and its grids on, the finger in the chosen tone, the decorated hand off.</summary>
    public void StartSecondPart()
    {
        SecondWorking.SetActivation(true);
        Grid2Parent.SetActivation(true);
        finger.Sprite = fingerSprite[toneCounter];
        DecoratedHand.SetActivation(false);
        SoundsManagerr.instance?.CompletionSound?.Play();
    }

    /// <summary>A layer tab: its grid slides in, only its layer shows its live picture and armed spots, and its spots set the end.</summary>
    public void SelectDecoGrid()
    {
        if (!Pressed(out var button, out var n))
        {
            return;
        }
        Highlight(button);
        Touch();
        HintKit.Current?.ClearHold();
        if (n != currentGrid && !layerSpray.Tool.Held && !layerSpray.Tool.Locked && !AtRest(MaskingTool.LocalPosition))
        {
            // The can carries the last tab's design: left standing, it did nothing on the new layer (a can
            // locked by its layer's end is on its way home already).
            HintKit.Current?.ClearFor(MaskingTool);
            layerSpray.Close();
            Slide(MaskingTool, NailArtTables.SprayAway, 0.5f);
        }
        currentGrid = n;
        foreach (var grid in DecoGrids)
        {
            Slide(grid, NailArtTables.LayerGridOut, 1f);
        }
        Slide(DecoGrids[n], NailArtTables.LayerGridIn, 1f);
        sr = DecoGrids[n].Get<ScrollView>();
        foreach (var layer in layers)
        {
            layer.Live.Enabled = false;
            layer.Spots.SetActivation(false);
        }
        var chosen = layers[n];
        chosen.Live.Enabled = true;
        chosen.Spots.SetActivation(true);
        chosen.Arm();
        limit = chosen.Spots.ChildCount;
        SortColourAndRainbow(n);
    }

    /// <summary>Whether the layer spray stands at one of its rests, out of the close-up's way.</summary>
    private static bool AtRest(Vector3 at) => at == NailArtTables.SprayAway || at == NailArtTables.Park || at == NailArtTables.LowPark;

    /// <summary>A colour design: its picture on layer 0 (by nail shape); the spots re-armed, the spray shows the colour and comes back.</summary>
    public void ChangeColor() => ChooseDesign(NailArtTables.Colour);

    /// <summary>A pattern design: its picture on layer 1 (the scene's own set in "Level4").</summary>
    public void ChangePatter() => ChooseDesign(NailArtTables.Pattern);

    /// <summary>A rainbow design: its picture on layer 2; the spray comes back only for a button of the rainbow grid.</summary>
    public void ChangeRainbow() => ChooseDesign(NailArtTables.Rainbow);

    /// <summary>A stone design: its picture on layer 3; the spots are not re-armed.</summary>
    public void Changestone() => ChooseDesign(NailArtTables.Stone);

    /// <summary>A ring design: its picture on layer 4.</summary>
    public void ChangeRing() => ChooseDesign(NailArtTables.Ring);

    /// <summary>
    /// The layer spray on one of its spots (the drag script has switched the spot's collider off): the spot
    /// shows its part of the design; three spots short of <see cref="limit"/>, the design is fixed into the
    /// layer and the spray goes away until it is armed again.
    /// </summary>
    internal void StyleMaskCollider2(SceneObject collision)
    {
        Pictures.PlayIfIdle(SoundsManagerr.instance?.rubSound);
        var none = 0f;
        if (!MaskStep.Count(null, layerCounts[CurrentLayer], collision, ref none, ref StyleMaskCounter))
        {
            SprayProgress(layers[CurrentLayer].Spots, limit - NailArtTables.LayerShort);
            MarkOnlyTheCan(MaskingTool);
            return;
        }
        StyleMaskCounter = 0;
        SprayDone(layers[CurrentLayer].Spots);
        HintKit.Current?.ClearFor(MaskingTool);
        HintKit.Current?.ClearHold();
        Pictures.SetCollider(layerSpray.Tip, false);
        ResetLayers();
        layerSpray.Close();
        layerSpray.SendWhenLetGo(this);
        StartRoutine(ResetSprayTool());
    }

    /// <summary>1 s after a layer end the done button shows; 1 s later the spray is armed again where it stands.</summary>
    internal IEnumerator ResetSprayTool()
    {
        yield return Wait.Seconds(1f);
        done2.SetActivation(true);
        // The way back to the hand is the tick: marked until another design is chosen or it is pressed.
        HintKit.Current?.Point(done2);
        yield return Wait.Seconds(1f);
        layerSpray.Tool.SetCollider(true);
        layerSpray.Tool.SetLocked(false);
        StyleMaskCounter = 0;
        Pictures.SetCollider(layerSpray.Tip, true);
    }

    /// <summary>Fixes the chosen layer's design into its fixed copy, re-arms its spots and puts the colour or rainbow fixed last on top.</summary>
    internal void ResetLayers()
    {
        var layer = layers[CurrentLayer];
        layer.Fixed.Sprite = layer.Live.Sprite;
        layer.Fixed.Enabled = true;
        layer.Fixed.SortingOrder = layer.Live.SortingOrder - 1;
        layer.Arm();
        if (currentGrid == 0)
        {
            Stack(top: layers[0], under: layers[2]);
        }
        else if (currentGrid == 2)
        {
            Stack(top: layers[2], under: layers[0]);
        }
    }

    /// <summary>
    /// The done button: the five fixed layers go onto the chosen finger of the decorated hand, and the zoom
    /// plays backwards to the hand.
    /// </summary>
    public void DecoDone()
    {
        SoundsManagerr.instance?.CompletionSound?.Play();
        HintKit.Current?.ClearFor(done2);
        HintKit.Current?.ClearHold();
        decoratedFingers |= 1 << FingerNumber;
        var target = DFingers[FingerNumber];
        for (var k = 0; k < LayerCount; k++)
        {
            SceneFrame.SetPicture(target.GetChild(k), layers[k].Fixed.Sprite);
        }
        var colourOnTop = layers[0].Fixed.SortingOrder == NailArtTables.ColourFixedOnTop;
        SetOrder(target.GetChild(0), colourOnTop ? 2 : 1);
        SetOrder(target.GetChild(2), colourOnTop ? 1 : 2);
        Sparkle(layers[0].Live.Object);
        Slide(MaskingTool, NailArtTables.Park, SlideSeconds);
        Zoom(NailArtTables.FullSize, NailArtTables.ZoomedSize);
        StartRoutine(ZoomWait2());
    }

    /// <summary>1 s into the way back: the decorated hand opens, the camera backs out from the finger and then returns to the centre.</summary>
    internal IEnumerator ZoomWait2()
    {
        yield return Wait.Seconds(1f);
        BracletGrid.Parent?.SetActivation(true);
        ShowDecoratedHand();
        // The tattoo spray comes back to where it stood on the hand: nothing else would bring it but a tab.
        Slide(TattoTool, tattooSprayAtFinger, SlideSeconds);
        // Straight onto the finger: a glide there from the middle, this deep in the zoom, swept the bare wall.
        SnapCamera(CamPos);
        Zoom(NailArtTables.ZoomedSize, NailArtTables.FullSize);
        yield return Wait.Seconds(0.5f);
        MoveCamera(Centre, 1f);
        done2.SetActivation(false);
        yield return Wait.Seconds(1f);
        done2.SetActivation(false);
        // The hand is home: the last finger's way back ends the activity with the praise card. A finger before
        // it has its completion sound and sparkle only: the same card after every finger read as one more
        // finger's praise, not as the end. A child who has meanwhile tapped a finger again is in its close-up:
        // the card there went with her first touch on the nail, so the end waits for that finger's way back.
        if (decoratedFingers == AllFingers && !ended && !SecondWorking.IsActiveSelf)
        {
            ended = true;
            ActivityEnd.Show(nextBtn);
        }
        MarkNextFinger();
    }

    /// <summary>The decorated hand with its finger buttons and the finger just decorated; the close-up and its grids off.</summary>
    internal void ShowDecoratedHand()
    {
        Grid2Parent.SetActivation(false);
        SecondWorking.SetActivation(false);
        DecoratedHand.SetActivation(true);
        FingerButtons.SetActivation(true);
        DFingers[FingerNumber].SetActivation(true);
    }

    /// <summary>Shows the decorated hand without the finger buttons or the layer grids.</summary>
    public void showHandDeco()
    {
        DecoratedHand.SetActivation(true);
        FingerButtons.SetActivation(false);
        Grid2Parent.SetActivation(false);
    }

    /// <summary>The zoom's per-step value: the main camera's orthographic size (and the veil over its deepest part).</summary>
    public void tweenOnUpdateCallBack1(float newValue)
    {
        if (camera is not null)
        {
            camera.OrthographicSize = newValue;
        }
        VeilZoom(newValue);
    }

    /// <summary>
    /// A wash in the close-up's wall colour over the screen's world (the buttons stay over it), drawn only at
    /// the deepest sizes of the zoom; at rest it is not drawn.
    /// </summary>
    public Image? zoomVeil;

    // The veil's reach, in camera sizes: over the hand it comes in below HandVeilFrom and is whole from
    // HandVeilWhole (a frame or two short of the deepest size); over the close-up it is whole up to
    // CloseVeilWhole and gone by CloseVeilTo. The zoom passes 0.1 of a size a frame, so the whole veil lasts
    // about four frames and the blend a quarter of a second: reaching further out, it stood as a blank wall
    // for most of a second.
    private const float HandVeilFrom = 1f;
    private const float HandVeilWhole = 0.3f;
    private const float CloseVeilWhole = 0.3f;
    private const float CloseVeilTo = 1f;

    /// <summary>
    /// Deep in the zoom the hand's finger and then the close-up's filled the screen as two giant fingers, one
    /// after the other: under the veil the hand's finger melts into the close-up's wall, and the close-up
    /// comes out of it already reading as the finger.
    /// </summary>
    private void VeilZoom(float size)
    {
        if (zoomVeil is null)
        {
            return;
        }
        var alpha = SecondWorking.IsActiveSelf
            ? (CloseVeilTo - size) / (CloseVeilTo - CloseVeilWhole)
            : (HandVeilFrom - size) / (HandVeilFrom - HandVeilWhole);
        alpha = Math.Clamp(alpha, 0f, 1f);
        zoomVeil.Alpha = alpha;
        zoomVeil.Enabled = alpha > 0f;
    }

    /// <summary>The layer a spray stage works on; a tab outside the layers would have failed on its own grid first.</summary>
    private int CurrentLayer => currentGrid;

    private void ChooseDesign(DesignRow row)
    {
        if (!Pressed(out var button, out var d))
        {
            return;
        }
        if (row.HighlightFirst)
        {
            Highlight(button);
            Touch();
        }
        else
        {
            Touch();
            Highlight(button);
        }
        decoNUmber = d;
        var matched = button.Parent?.Name == row.Parent;
        if (matched)
        {
            var live = layers[row.Layer].Live;
            live.Sprite = row.Picture(this)[d];
        }
        foreach (var step in row.Then)
        {
            switch (step)
            {
                case DesignStep.ReArm:
                    layers[CurrentLayer].Arm();
                    break;
                case DesignStep.SprayPicture:
                    SceneFrame.SetPicture(MaskingTool, NailToolSprites[d]);
                    ShowOnSpray(null);
                    break;
                case DesignStep.PlainSprayPicture when plainSpray is not null:
                    SceneFrame.SetPicture(MaskingTool, plainSpray);
                    if (matched)
                    {
                        ShowOnSpray(layers[row.Layer].Live.Sprite);
                    }
                    break;
                case DesignStep.BringSpray:
                case DesignStep.BringSprayIfMatched when matched:
                    layerSpray.Bring(NailArtTables.SprayAtWork);
                    // A design shows only where it is sprayed: the way on is the spray, then the nail.
                    HintKit.Current?.Step(MaskingTool, layers[CurrentLayer].Spots);
                    break;
                case DesignStep.ResetCount:
                    StyleMaskCounter = 0;
                    HintKit.Current?.ClearHold();
                    break;
            }
        }
    }

    /// <summary>The widest a design's picture is drawn on the plain spray's label, in world units (the can is as wide).</summary>
    private const float SprayLabelSize = 0.3f;

    /// <summary>
    /// The plain spray shows on its can what it sprays (a pattern, rainbow, gem or ring), fitted to the can; a
    /// colour's can is itself in the colour and has none. One plain can for every design read as the last colour.
    /// </summary>
    private void ShowOnSpray(SpriteAsset? design)
    {
        if (sprayLabel is null)
        {
            return;
        }
        sprayLabel.Enabled = design is not null;
        sprayLabel.Sprite = design;
        if (design is not null)
        {
            var size = design.WorldSize;
            var fit = SprayLabelSize / MathF.Max(0.01f, MathF.Max(size.X, size.Y));
            sprayLabel.Object.LocalScale = new Vector3(fit, fit, 1f);
        }
    }

    /// <summary>World units round the chosen layer's nail within which a design dragged from its tray and let go is chosen.</summary>
    private const float DesignDropReach = 2.5f;

    private Button? draggedDesign;

    /// <summary>How a dragged design is drawn while over the nail: it goes on only where it is sprayed, and drawn whole there it looked put on.</summary>
    internal const float DesignOverNailAlpha = 0.5f;

    /// <summary>
    /// A design button dragged out of its tray (a drag is no click) and let go on the nail is chosen as a tap
    /// chooses it: a child carries a gem or a ring to the nail rather than tapping it. Either way the design
    /// glides back to its tray, since only the spray it brings puts it on: hidden at the let-go on the nail,
    /// it seemed put on and then gone.
    /// </summary>
    private void DesignDrag()
    {
        var input = Engine.Input;
        if (input.IsHeld && input.IsUiDragging && draggedDesign is null && input.Selected is { } selected && IsDesignButton(selected))
        {
            draggedDesign = selected.Get<Button>();
            HoldPreviewFrom(Engine.ScreenToWorld(input.Position));
            ShowDesignPreview(selected);
        }
        if (draggedDesign is null)
        {
            return;
        }
        if (input.IsHeld)
        {
            // The design goes with the finger (drawing only: the preview's collider stays off), so a child sees
            // that she carries it; nothing moved before, and a gem dragged to the nail seemed not taken.
            Preview.Follow(Engine.ScreenToWorld(input.Position));
        }
        var overNail = IsOverNail(Engine.ScreenToWorld(input.Position));
        if (Preview.Sprite is { } picture)
        {
            picture.Alpha = overNail && input.IsHeld ? DesignOverNailAlpha : 1f;
        }
        if (!input.ReleasedThisFrame || draggedDesign is not { IsAlive: true } button)
        {
            return;
        }
        draggedDesign = null;
        SendPreviewBack();
        if (overNail)
        {
            button.Click.Raise();
        }
    }

    private bool IsOverNail(Vector3 at)
    {
        var nail = layers[CurrentLayer].Spots.WorldPosition;
        return SecondWorking.IsActiveInTree && Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(nail.X, nail.Y)) <= DesignDropReach;
    }

    /// <summary>The preview shows the dragged design's picture, by its grid's name and its own number.</summary>
    private void ShowDesignPreview(SceneObject button)
    {
        if (Preview.Sprite is not { } sprite || !FloatMath.TryParseName(button.Name, out var d))
        {
            return;
        }
        var category = button.Parent?.Name;
        foreach (var row in NailArtTables.PreviewPictures)
        {
            if (row.Category == category && (uint)d < (uint)row.Pictures(this).Length)
            {
                sprite.Sprite = row.Pictures(this)[d];
                Preview.SetShown(true);
            }
        }
    }

    /// <summary>A design button: a button in one of the layer grids' design rows.</summary>
    private bool IsDesignButton(SceneObject obj)
    {
        if (obj.Parent?.Parent is not { } grid || obj.Get<Button>() is null)
        {
            return false;
        }
        foreach (var g in DecoGrids)
        {
            if (g == grid)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The colour set of the current nail shape: shapes 1 to 5 have their own, any other number the first.</summary>
    internal SpriteAsset?[] ColourSet => ColourSetFor(NailNumber);

    /// <summary>The pattern set of the current nail shape.</summary>
    internal SpriteAsset?[] PatternSet => PatternSetFor(NailNumber);

    /// <summary>The rainbow set of the current nail shape.</summary>
    internal SpriteAsset?[] RainbowSet => RainbowSetFor(NailNumber);

    internal SpriteAsset?[] ColourSetFor(int shape) =>
        ByShape(nailColourSets ??= [ColorSprites, ColorSprites2, ColorSprites3, ColorSprites4, ColorSprites5, ColorSprites6], shape);

    internal SpriteAsset?[] PatternSetFor(int shape) =>
        ByShape(nailPatternSets ??= [PatternSprites, PatternSprites2, PatternSprites3, PatternSprites4, PatternSprites5, PatternSprites6], shape);

    internal SpriteAsset?[] RainbowSetFor(int shape) =>
        ByShape(nailRainbowSets ??= [RainbowSprites, RainbowSprites2, RainbowSprites3, RainbowSprites4, RainbowSprites5, RainbowSprites6], shape);

    /// <summary>Entry <paramref name="shape"/> of a list of picture sets; a number outside the list takes entry 0, the first set.</summary>
    internal static SpriteAsset?[] ByShape(SpriteAsset?[][] sets, int shape) => (uint)shape < (uint)sets.Length ? sets[shape] : sets[0];

    /// <summary>A tab on the colour or rainbow layer puts that layer's live picture above the other's.</summary>
    private void SortColourAndRainbow(int n)
    {
        if (n == 0)
        {
            layers[0].Live.SortingOrder = NailArtTables.OnTop;
            layers[2].Live.SortingOrder = NailArtTables.Under;
        }
        else if (n == 2)
        {
            layers[2].Live.SortingOrder = NailArtTables.OnTop;
            layers[0].Live.SortingOrder = NailArtTables.Under;
        }
    }

    private static void Stack(NailLayer top, NailLayer under)
    {
        top.Live.SortingOrder = NailArtTables.OnTop;
        under.Live.SortingOrder = NailArtTables.Under;
        under.Fixed.SortingOrder = NailArtTables.Under - 1;
    }

    private static void SetOrder(SceneObject obj, int order)
    {
        if (obj.Get<SpriteRenderer>() is { } renderer)
        {
            renderer.SortingOrder = order;
        }
    }

    /// <summary>The camera put at once where it goes, its move there (if one is still running) dropped.</summary>
    private void SnapCamera(Vector3 to)
    {
        if (camera is not null)
        {
            Engine.Tweens.Stop(camera.Object);
            camera.Object.LocalPosition = to;
        }
    }

    private void MoveCamera(Vector3 to, float seconds)
    {
        if (camera is not null)
        {
            ToolMoves.SlideLocal(camera.Object, to, seconds);
        }
    }

    private void Zoom(float from, float to) =>
        Engine.Tweens.ValueTo(Object, from, to, 1f, new TweenOptions { Ease = Ease.Linear, CallbackTarget = Object, OnStep = nameof(tweenOnUpdateCallBack1) });

    private void ResolveLayers()
    {
        if (finger is null || MaskingTool is null)
        {
            return; // a scene without the close-up (the scene-data check names what is missing)
        }
        layers = new NailLayer[finger.Object.ChildCount];
        layerCounts = new MaskStage[layers.Length];
        var stage = new ToolStage(StageTool.Of(MaskingTool)!);
        for (var k = 0; k < layers.Length; k++)
        {
            var layer = finger.Object.GetChild(k);
            layers[k] = new NailLayer(layer.Get<SpriteRenderer>()!, layer.GetOnChild<SpriteRenderer>(0)!, layer.GetChild(1));
            layerCounts[k] = new MaskStage(stage, new MaskSpots(layer.GetChild(1)), MaskSpotState.ArmedToWipe)
            {
                Reveals = false,
                Short = NailArtTables.LayerShort,
                Progress = MaskProgress.None,
                Total = () => limit,
                SpentByCaller = true,
            };
        }
        layerSpray = new SprayTool(stage.Tool, MaskingTool.GetOnChild<BoxTrigger>(0), NailArtTables.SprayAway, ToolColliderOff: true);
        plainSpray = TattoTool?.Get<SpriteRenderer>()?.Sprite ?? MaskingTool.Get<SpriteRenderer>()?.Sprite;
        sprayLabel = MaskingTool.FindChild("label")?.Get<SpriteRenderer>();
    }
}

/// <summary>
/// One decoration layer of the close-up, resolved once: its live picture (the design being sprayed), its
/// fixed copy (the design kept once sprayed) and the parent of its mask spots.
/// </summary>
internal sealed record NailLayer(SpriteRenderer Live, SpriteRenderer Fixed, SceneObject Spots)
{
    private readonly MaskSpots spotSet = new(Spots);

    /// <summary>Every spot masks the live picture again and takes the spray: reveal mask on, collider on.</summary>
    public void Arm() => spotSet.SetAll(MaskSpotState.ArmedToWipe);
}

/// <summary>The further steps of a design choice, in the order of its row.</summary>
internal enum DesignStep
{
    ReArm,
    SprayPicture,

    /// <summary>The spray shows no polish colour (the tattoo spray's picture): a pattern, gem or ring is no colour, and the last colour's can told otherwise.</summary>
    PlainSprayPicture,
    BringSpray,
    BringSprayIfMatched,
    ResetCount,
}

/// <summary>
/// One design handler: the grid its buttons must sit in for the picture to change, the layer it paints, the
/// picture set, whether the highlight comes before the touch sound, and its further steps.
/// </summary>
internal sealed record DesignRow(string Parent, int Layer, Func<Level2Manager, SpriteAsset?[]> Picture, bool HighlightFirst, DesignStep[] Then);
