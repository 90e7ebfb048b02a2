using System.Globalization;
using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Makeup;

// The girl choice, the tab bar, the item buttons of the ten categories and the three face resets.
public sealed partial class level4
{
    /// <summary>The category grids and, last, the nail colour grid; a tab's name indexes it.</summary>
    public SceneObject?[] decGrids = [];

    /// <summary>Its local position anchors the grids' slide in and out (local space).</summary>
    public SceneObject? gridPos1;

    /// <summary>Its world position, 10 units to the left, is where the girl choice and the finishing tick send the grids.</summary>
    public SceneObject? gridPos2;

    public SceneObject? dec9;
    public SceneObject? dec10;

    /// <summary>The flower that a new one replaces, shown where it was as it fades out.</summary>
    public SceneObject? flowerGone;
    public SpriteAsset?[] decSprites1 = [];
    public SpriteAsset?[] decSprites2 = [];
    public SpriteAsset?[] decSprites3 = [];
    public SpriteAsset?[] decSprites4 = [];
    public SpriteAsset?[] decSprites5 = [];
    public SpriteAsset?[] decSprites6 = [];
    public SpriteAsset?[] decSprites7 = [];
    public SpriteAsset?[] decSprites8 = [];
    public SpriteAsset?[] decSprites9 = [];
    public SpriteAsset?[] decSprites10 = [];

    /// <summary>The category tabs: girl 0's first (entries 0 to 3), then girl 1's.</summary>
    public SceneObject?[] decBtns = [];

    public SceneObject?[] girls = [];
    public SceneObject?[] girlBtns = [];

    /// <summary>The tabs both girls share: dimmed and taking no press (scene data) until a girl is picked.</summary>
    public SceneObject?[] waitForGirl = [];

    /// <summary>Category tabs below this index are girl 0's.</summary>
    private const int FirstGirlTabs = 4;

    private const float GridMoveSeconds = 0.5f;
    private const float AccessoryHeld = 1.3f;

    /// <summary>How far (world units) a tray accessory may move between press and let-go and still be a tap.</summary>
    private const float AccessoryTapMove = 0.25f;
    private const string AccessoryClip = "handIndiMakeUp9";

    /// <summary>How long a replaced flower takes to fade out where it was.</summary>
    public const float FlowerGoneSeconds = 0.5f;

    private static readonly Vector3 Away = new(-10f, 0f, 0f);
    private static readonly Vector3 GridHidden = new(0f, -400f, 0f);
    private static readonly Vector3 GridShown = new(0f, 180f, 0f);
    private static readonly Vector3 GirlAway = new(-1f, -13.05f, 0f);
    private static readonly Vector3 Girl0Place = new(-1.18f, -2.61f, 0f);
    private static readonly Vector3 Girl1Place = new(-0.68f, -1.2f, 0f);

    /// <summary>The head and hair around the face (world units from the face's centre), where a dropped accessory goes on.</summary>
    private static readonly Vector2 HeadDropLow = new(-2.4f, -1.6f);
    private static readonly Vector2 HeadDropHigh = new(2.4f, 3.2f);

    private Target? flowerLayer;
    private Target? bandLayer;

    /// <summary>The flower accessory's layer <c>dec9</c>, resolved once.</summary>
    internal Target? FlowerLayer => flowerLayer;

    /// <summary>The band accessory's layer <c>dec10</c>, resolved once.</summary>
    internal Target? BandLayer => bandLayer;

    /// <summary>The tray's places (local), one per thing on it, in order.</summary>
    private Vector3[] trayPlaces = [];

    private void ResolveAccessories()
    {
        flowerLayer = TargetOf(dec9);
        bandLayer = TargetOf(dec10);
        if (toolScroll?.Content is { } content)
        {
            trayPlaces = new Vector3[content.ChildCount];
            for (var i = 0; i < trayPlaces.Length; i++)
            {
                trayPlaces[i] = content.GetChild(i).LocalPosition;
            }
        }
    }

    /// <summary>A make-up brush pressed while no stage has just ended: the hint plays its clip, the brush's tip is on, its pulse off.</summary>
    internal void PressBrush(Brush brush, string clip)
    {
        Hint.PlayClip(clip);
        Pictures.SetCollider(TipOf(brush), true);
        BrushTool(brush).SetPulse(false);
        EyeBrushHeld(brush);
    }

    /// <summary>A make-up brush let go: the hint hidden, its tip off, its pulse on.</summary>
    internal void ReleaseBrush(StageTool pressed)
    {
        Hint.Hide();
        Pictures.SetCollider(TipOf(pressed), false);
        pressed.SetPulse(true);
        EyeBrushLetGo();
    }

    /// <summary>
    /// An accessory item pressed: its number read, every item of its grid at scale 1 and this one at 1.3, the
    /// hint hidden with the accessory clip, its layer's collider on, the tool grid held still.
    /// </summary>
    internal void PressAccessory(StageTool item, Target? layer)
    {
        var obj = item.Object;
        if (FloatMath.TryParseName(obj.Name, out var number))
        {
            current = number;
        }
        else
        {
            Engine.Log.Error($"Accessory \"{obj.Path}\" has no number for a name");
        }
        if (obj.Parent?.Parent is { } grid)
        {
            for (var i = 0; i < grid.ChildCount; i++)
            {
                // Only the accessory slots: the wipe tools share the tray, and their first child is their small label.
                if (grid.GetChild(i).ChildCount > 0 && grid.GetChild(i).GetChild(0) is { Tag: "flower" or "band" } other)
                {
                    other.LocalScale = new Vector3(1f, 1f, 0f);
                }
            }
        }
        obj.LocalScale = new Vector3(AccessoryHeld, AccessoryHeld, 0f);
        Hint.Hide();
        Hint.PlayClipUnshown(AccessoryClip);
        layer?.SetCollider(true);
        ToolGridScrolls(false);
    }

    /// <summary>
    /// An accessory item let go: the hint hidden, its layer's collider off, the tool grid scrolls again. Let
    /// go over the girl's head or hair, it goes on there as its item button puts it on: a tray item that
    /// follows the finger and only springs back tells a child nothing. Tapped (let go where it was pressed),
    /// it goes on too, as the panel's flowers and bands go on at a tap: a tap that only made it bigger left
    /// the child waiting. With <paramref name="putWhereDropped"/> (the flower, which may sit anywhere in the
    /// hair) a drag puts the layer where the item was let go, so later taps put it there too: sent to its own
    /// place, a flower dropped on one side jumped to the other. The band keeps its place, arched over the head.
    /// </summary>
    internal void ReleaseAccessory(StageTool item, Target? layer, int category, bool putWhereDropped)
    {
        Hint.Hide();
        layer?.SetCollider(false);
        ToolGridScrolls(true);
        var tapped = item.Object.Get<IDragState>() is { } drag
            && Vector2.Distance(Flat(item.Object.WorldPosition), Flat(drag.ReturnPoint)) <= AccessoryTapMove;
        if (layer?.Object.Parent is { } face && (tapped || OverHead(item.Object.WorldPosition - face.WorldPosition))
            && FloatMath.TryParseName(item.Object.Name, out var number) && (uint)number < (uint)ItemPictures(category).Length)
        {
            if (putWhereDropped && !tapped)
            {
                var at = item.Object.WorldPosition;
                FadeOutWhereItWas(layer.Object, at);
                layer.Object.WorldPosition = new Vector3(at.X, at.Y, layer.Object.WorldPosition.Z);
            }
            ShowItem(layer.Object, category, number);
            BurstOn(layer.Object);
        }
    }

    /// <summary>
    /// The hair holds one flower, so a flower dropped elsewhere replaces the one on: the old one fades out
    /// where it was, so a child sees it go rather than blink away.
    /// </summary>
    private void FadeOutWhereItWas(SceneObject layer, Vector3 newPlace)
    {
        if (flowerGone?.Get<SpriteRenderer>() is not { } gone || layer.Get<SpriteRenderer>() is not { Enabled: true, Sprite: { } old } shown
            || Vector2.Distance(Flat(layer.WorldPosition), Flat(newPlace)) <= AccessoryTapMove)
        {
            return;
        }
        Engine.Tweens.Stop(flowerGone);
        flowerGone.WorldPosition = layer.WorldPosition;
        flowerGone.LocalScale = layer.LocalScale;
        gone.Sprite = old;
        gone.Color = shown.Color;
        gone.Enabled = true;
        // Linear, so the flower is seen fading rather than gone in the first frames.
        Engine.Tweens.FadeTo(flowerGone, 0f, FlowerGoneSeconds, new TweenOptions { Ease = Ease.Linear });
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>Whether a point (world, from the face's centre) is on the girl's head or hair.</summary>
    private static bool OverHead(Vector3 d) =>
        d.X >= HeadDropLow.X && d.X <= HeadDropHigh.X && d.Y >= HeadDropLow.Y && d.Y <= HeadDropHigh.Y;

    /// <summary>Whether a girl's tab bar offers the category tab (an index into <see cref="decBtns"/>).</summary>
    private static bool GirlHasTab(int girl, int tab) => tab < FirstGirlTabs == (girl == 0);

    /// <summary>The tray's shown things take its first places, in order, so a tool that left leaves no gap.</summary>
    private void CloseUpTray()
    {
        if (toolScroll?.Content is not { } content)
        {
            return;
        }
        var place = 0;
        for (var i = 0; i < content.ChildCount; i++)
        {
            var child = content.GetChild(i);
            if (child.IsActiveSelf)
            {
                child.LocalPosition = trayPlaces[place++];
            }
        }
    }

    /// <summary>A girl button: the girl reset, then every grid away, the girl buttons hidden, the chosen girl to her place with her tabs.</summary>
    public void girlBtnPresss()
    {
        if (!ReadPressed(out current))
        {
            return;
        }
        ResetFace(MakeupGridTables.Girl);
        clickSound?.Play();
        GridsAway(GridMoveSeconds);
        foreach (var button in girlBtns)
        {
            button?.SetActivation(false);
        }
        foreach (var girl in girls)
        {
            MoveWorld(girl, GirlAway, GridMoveSeconds);
        }
        if (current is 0 or 1)
        {
            for (var i = 0; i < decBtns.Length; i++)
            {
                decBtns[i]?.SetActivation(i < FirstGirlTabs == (current == 0));
            }
            // The second request on the chosen girl replaces the move away.
            MoveWorld(girls[current], current == 0 ? Girl0Place : Girl1Place, GridMoveSeconds);
            DressInGirlsSkin(current);
            if (OfferWipeTools(current))
            {
                CloseUpTray();
            }
            foreach (var tab in waitForGirl)
            {
                if (tab?.Get<Button>() is { } button)
                {
                    button.Interactable = true;
                }
            }
            HintKit.Current?.Clear();
        }
    }

    /// <summary>A tab button: the tab reset, then every grid slides out and the tab's grid in.</summary>
    public void decgridIn1()
    {
        ResetFace(MakeupGridTables.Tab);
        clickSound?.Play();
        if (!ReadPressed(out current))
        {
            return;
        }
        GridsOut();
        MoveLocal(decGrids[current], GridAnchor + GridShown, GridMoveSeconds);
        // The tab a wipe tool pointed to has been pressed.
        if (Engine.Input.Selected is { } tab)
        {
            HintKit.Current?.ClearFor(tab);
        }
        Engine.Log.Info("currentvalue" + current.ToString(CultureInfo.InvariantCulture));
    }

    public void changeDec1() => ItemPress(0);

    public void changeDec2() => ItemPress(1);

    public void changeDec3() => ItemPress(2);

    public void changeDec4() => ItemPress(3);

    public void changeDec5() => ItemPress(4);

    public void changeDec6() => ItemPress(5);

    public void changeDec7() => ItemPress(6);

    public void changeDec8() => ItemPress(7);

    public void changeDec9() => ItemPress(8);

    public void changeDec10() => ItemPress(9);

    /// <summary>The make-up reset: before every make-up stage and when nail mode begins or ends.</summary>
    public void resetMask() => ResetFace(MakeupGridTables.Mask);

    /// <summary>
    /// An item button: its grid's buttons scaled (the pressed one selected), the sparkle at it, the layer
    /// showing the item's picture; a make-up item then resets the face and starts its brush's arrival, an
    /// accessory bursts on its layer.
    /// </summary>
    private void ItemPress(int row)
    {
        var item = MakeupGridTables.Items[row];
        var pressed = Engine.Input.Selected;
        // A make-up grid still sliding away as nail mode begins takes no tap: its brush would come armed
        // beside the nail brush.
        if ((item.Stage is not null && inNailMode) || !ReadPressed(out current) || pressed is null)
        {
            return;
        }
        ScaleChildren(pressed.Parent, item.Unselected);
        pressed.LocalScale = new Vector3(item.Selected, item.Selected, 0f);
        if (magicShine is not null)
        {
            magicShine.Object.WorldPosition = pressed.WorldPosition;
        }
        var layer = Layer(item.Category);
        ShowItem(layer, item.Category, current);
        clickSound?.Play();
        if (item.Stage is { } stage)
        {
            resetMask();
            StartRoutine(BrushArrival(stage));
            return;
        }
        BurstOn(layer);
    }

    /// <summary>A category's layer shows one of its item pictures, its renderer on.</summary>
    private void ShowItem(SceneObject? layer, int category, int number)
    {
        if (layer?.Get<SpriteRenderer>() is { } sprite)
        {
            sprite.Sprite = ItemPictures(category)[number];
            sprite.Enabled = true;
        }
    }

    /// <summary>An accessory put on: the burst on its layer and the completion sound.</summary>
    private void BurstOn(SceneObject? layer)
    {
        if (layer is not null)
        {
            MoveBurstTo(layer);
        }
        explosion?.Play();
        completion?.Play();
    }

    /// <summary>Puts the celebration burst on <paramref name="at"/>, where the next burst plays.</summary>
    private void MoveBurstTo(SceneObject at)
    {
        if (explosion is not null)
        {
            explosion.Object.WorldPosition = at.WorldPosition;
        }
    }

    /// <summary>The picture array <c>decSprites1</c> to <c>decSprites10</c>.</summary>
    public SpriteAsset?[] ItemPictures(int category) => category switch
    {
        1 => decSprites1,
        2 => decSprites2,
        3 => decSprites3,
        4 => decSprites4,
        5 => decSprites5,
        6 => decSprites6,
        7 => decSprites7,
        8 => decSprites8,
        9 => decSprites9,
        10 => decSprites10,
        _ => [],
    };

    /// <summary>
    /// One face reset, as its row says (see <see cref="FaceReset"/>). It drops any running stage or wipe, so
    /// their bar goes too: left half full, it stood over the nails and the end as if something were still
    /// under way. A dropped wipe leaves its layer on (the tool is still armed and starts again from the full
    /// layer), so the baked layer is drawn again: with the wipe's spots away nothing else showed it.
    /// </summary>
    private void ResetFace(FaceReset reset)
    {
        statusSlider.Value = 0f;
        statusSlider.Object.SetActivation(false);
        foreach (var w in wipes)
        {
            if (w.Row.Armed(this))
            {
                Pictures.Show(w.Baked?.Sprite, true);
            }
        }
        for (var k = 0; k < maskSets.Length; k++)
        {
            maskSets[k].SetAll(MaskSpotState.Away);
            if (k < reset.AfterSet.Length)
            {
                Swap(reset.AfterSet[k]);
            }
        }
        foreach (var swap in reset.Then)
        {
            Swap(swap);
        }
        foreach (var brush in reset.Brushes)
        {
            stages[(int)brush].Tool.Object.SetActivation(false);
        }
    }

    private void Swap(LayerSwap swap)
    {
        Layer(swap.Layer)?.SetActivation(false);
        BakedLayer(swap.Baked)?.SetActivation(true);
    }

    /// <summary>The local position of <see cref="gridPos1"/>, the anchor of the grids' slides.</summary>
    private Vector3 GridAnchor => gridPos1?.LocalPosition ?? Vector3.Zero;

    /// <summary>Every grid slides out below the anchor (local space).</summary>
    private void GridsOut()
    {
        foreach (var grid in decGrids)
        {
            MoveLocal(grid, GridAnchor + GridHidden, GridMoveSeconds);
        }
    }

    /// <summary>Every grid leaves to the left of <see cref="gridPos2"/> (world space).</summary>
    private void GridsAway(float seconds)
    {
        var to = (gridPos2?.WorldPosition ?? Vector3.Zero) + Away;
        foreach (var grid in decGrids)
        {
            MoveWorld(grid, to, seconds);
        }
    }

    private static void ScaleChildren(SceneObject? parent, float scale)
    {
        if (parent is null)
        {
            return;
        }
        var s = new Vector3(scale, scale, 0f);
        for (var i = 0; i < parent.ChildCount; i++)
        {
            parent.GetChild(i).LocalScale = s;
        }
    }

    private static void MoveWorld(SceneObject? obj, Vector3 to, float seconds)
    {
        if (obj is not null)
        {
            ToolMoves.SlideWorld(obj, to, seconds);
        }
    }

    private static void MoveLocal(SceneObject? obj, Vector3 to, float seconds)
    {
        if (obj is not null)
        {
            ToolMoves.SlideLocal(obj, to, seconds);
        }
    }
}
