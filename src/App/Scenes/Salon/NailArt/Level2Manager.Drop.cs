using System.Collections;
using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Salon.NailArt;

// The drag preview of the grid items and the item drop on the hand.
public sealed partial class Level2Manager
{
    /// <summary>The drag preview: a sprite with a box trigger, a body and its own drag script, tagged as the drop targets.</summary>
    public SceneObject dummySprite = null!;

    public SpriteAsset?[] BraceletSprite = [];

    /// <summary>The drop effect.</summary>
    public ParticleEmitter? ApplyEffect;

    public SpriteAsset?[] TattoSprite = [];
    public SpriteAsset?[] ringFSprite = [];

    /// <summary>Hand hints, all switched off on every release and every drop.</summary>
    public SceneObject[] handIndi = [];

    /// <summary>The tattoo target on the hand, shown while a tattoo is dragged.</summary>
    public SceneObject tatto = null!;

    /// <summary>The finger-ring target on the hand, shown while a ring is dragged.</summary>
    public SceneObject ringF = null!;

    /// <summary>The tag a tattoo or ring target takes once an item is dropped on it: it then keeps it and takes no other.</summary>
    public const string TakenTag = "9";

    private PreviewParts? preview;

    /// <summary>The preview's parts, resolved once.</summary>
    internal PreviewParts Preview => preview ??= new PreviewParts(dummySprite);

    /// <summary>The preview takes the picture of the item pressed last, by the category name it now carries.</summary>
    internal void changeDummy()
    {
        Touch();
        var name = dummySprite.Name;
        foreach (var row in NailArtTables.PreviewPictures)
        {
            if (row.Category == name && Preview.Sprite is { } sprite)
            {
                sprite.Sprite = row.Pictures(this)[decoNUmber];
            }
        }
    }

    /// <summary>
    /// The preview <paramref name="obj"/> touched a target of its tag: a voice line and the apply sound, the
    /// preview hidden and spent, the target shown with the item's picture (a tattoo or ring target is taken
    /// for good), and the drop effect on the target.
    /// </summary>
    internal void ApplyDress(SceneObject obj, SceneObject collision)
    {
        var bank = SoundsManagerr.instance;
        bank?.speakingSound();
        bank?.ApplySound?.Play();
        Pictures.Show(Preview.Sprite, false);
        var target = collision.Get<SpriteRenderer>();
        Pictures.Show(target, true);
        Pictures.SetCollider(Preview.Box, false);
        if (ApplyEffect is not null)
        {
            ApplyEffect.Object.WorldPosition = collision.WorldPosition;
        }
        if (collision.Tag == TeethTargetTag)
        {
            DropOnTooth(collision, target);
        }
        var name = collision.Name;
        foreach (var row in NailArtTables.HandDrops)
        {
            if (row.Target != name || target is null)
            {
                continue;
            }
            target.Sprite = row.Pictures(this)[decoNUmber];
            if (row.Taken)
            {
                target.Color = Rgba.White;
                collision.Tag = TakenTag;
                ShowTrayTaken(name);
            }
        }
        if (collision == tatto && !tattooInView)
        {
            // The tattoo shows only where it is sprayed: the way on is the spray, then the hand. Once the spray
            // has run its course (on the bare hand, before any sticker) the sticker shows whole at once, and
            // the mark on a can with nothing left to do held the child there.
            HintKit.Current?.Step(TattoTool, TattoMaskParent);
            ShowTattooSprayReady(true);
        }
        ApplyEffect?.Play();
        PraiseWholeHand();
    }

    // Whether the whole hand has been praised: once, when it first wears all three.
    private bool handPraised;

    /// <summary>
    /// The praise card, once, when the whole hand is plainly decorated: a bracelet on the wrist, the sticker
    /// sprayed into view and a ring on its finger, in any order. It pops up and fades on its own, clear of
    /// the hand and the trays, for the fingers come next; nothing praised the whole-hand work before.
    /// </summary>
    private void PraiseWholeHand()
    {
        if (handPraised || !tattooInView || ringF is not { Tag: TakenTag } || DropPlace("bracelet")?.Get<SpriteRenderer>() is not { Enabled: true, Sprite: not null })
        {
            return;
        }
        handPraised = true;
        PraiseCard.Current?.Show();
        StartRoutine(FadeHandPraise());
        MarkNextFinger();
    }

    /// <summary>How long the whole hand's praise stays in full view before it fades: the fingers come next, and a card that stayed read as the end.</summary>
    internal const float HandPraiseSeconds = 1f;

    private IEnumerator FadeHandPraise()
    {
        yield return Wait.Seconds(HandPraiseSeconds);
        PraiseCard.Current?.FadeBrief();
    }

    private SceneObject? markedFinger;

    /// <summary>
    /// Once the hand wears its three things, the next mark taps on a finger still to decorate, the first one
    /// in order: nothing pointed at the nails after the praise, and the child took the game for over.
    /// </summary>
    private void MarkNextFinger()
    {
        if (!handPraised || ended || FingerButtons is null || SecondWorking.IsActiveSelf)
        {
            return;
        }
        for (var i = 0; i < FingerButtons.ChildCount; i++)
        {
            var button = FingerButtons.GetChild(i);
            if (FloatMath.TryParseName(button.Name, out var f) && (decoratedFingers & (1 << f)) == 0)
            {
                markedFinger = button;
                HintKit.Current?.Point(button, tapsEvery: TapStep.PulseSeconds);
                return;
            }
        }
    }

    /// <summary>
    /// Whether a target takes what the preview carries: a place on the hand takes only its own category (the
    /// preview carries the category's name), the teeth take what their own branches decide. The three hand
    /// places share one tag, and a sticker carried up from its tray over the wrist went on as a bracelet.
    /// </summary>
    internal static bool TakesDrop(SceneObject preview, SceneObject target)
    {
        foreach (var row in NailArtTables.HandDrops)
        {
            if (row.Target == target.Name)
            {
                return row.Target == preview.Name;
            }
        }
        return true;
    }

    /// <summary>How long an item let go where nothing takes it takes to go back to where it was picked up.</summary>
    public const float PreviewBackSeconds = 0.3f;

    private Vector3 previewHome;
    private float previewBackLeft;

    /// <summary>The preview is picked up at <paramref name="at"/>: a way back still running ends, and it goes back there if not taken.</summary>
    internal void HoldPreviewFrom(Vector3 at)
    {
        Engine.Tweens.Stop(dummySprite);
        previewBackLeft = 0f;
        previewHome = at;
    }

    /// <summary>
    /// The preview let go: one taken is already hidden; one not taken (a ring on a finger that takes none, a
    /// second sticker on a taken place) goes back to where it was picked up and only then hides, where it
    /// vanished under the finger as if put on and then taken away.
    /// </summary>
    internal void SendPreviewBack()
    {
        if (Preview.Sprite is not { Enabled: true })
        {
            Preview.SetShown(false);
            return;
        }
        Engine.Tweens.MoveTo(dummySprite, previewHome, PreviewBackSeconds, new TweenOptions { Ease = Ease.CubicOut });
        previewBackLeft = PreviewBackSeconds;
    }

    /// <summary>How a held ring is drawn over the hand: it goes on only at its own finger, where it is put on at the touch, and drawn whole over another finger it looked put on there.</summary>
    public const float RingOffPlaceAlpha = 0.5f;

    private bool ringHeld;
    private SpriteRenderer? handPicture;

    /// <summary>Each frame: a held ring over the hand is drawn see-through; the preview on its way back hides when it gets there.</summary>
    private void PreviewBackFrame()
    {
        if (ringHeld && Preview.Sprite is { } ring)
        {
            ring.Alpha = IsOverHand(Engine.ScreenToWorld(Engine.Input.Position)) ? RingOffPlaceAlpha : 1f;
        }
        if (previewBackLeft <= 0f)
        {
            return;
        }
        previewBackLeft -= Engine.Clock.Delta;
        if (previewBackLeft <= 0f)
        {
            Preview.SetShown(false);
        }
    }

    /// <summary>A grid item's press (its parent named by category): the preview set up under the finger with the item's picture.</summary>
    internal void PressGridItem(SceneObject item, PreviewParts dragged)
    {
        if (!FloatMath.TryParseName(item.Name, out decoNUmber))
        {
            Engine.Log.Error($"grid item {item.Path} has no number for a name");
            return;
        }
        HoldPreviewFrom(dummySprite.WorldPosition);
        dragged.SetShown(true);
        if (sr is not null)
        {
            sr.Vertical = false;
        }
        Pictures.SetCollider(Preview.Box, true);
        var category = item.Parent?.Name ?? "";
        dummySprite.Name = category;
        if (dummySprite.ChildCount > 0)
        {
            dummySprite.GetChild(0).Name = item.Name;
        }
        changeDummy();
        if (sr is not null)
        {
            sr.Horizontal = false;
        }
        NailArtTables.Category(category)?.Press(this, item);
        ringHeld = category == "ringF";
        if (DropPlace(category) is { } place)
        {
            ShowHeldItemOn(place);
            HintKit.Current?.Step(item, place, HeldDropNear);
        }
    }

    /// <summary>
    /// A tattoo or ring place shown while its item is held shows that item, not the one it was laid out with
    /// (a gold ring held over the finger showed a silver one); a place already taken keeps its own. A place's
    /// faint copy (its child 0, the tattoo's) shows it too: the tattoo itself shows only where it is sprayed,
    /// and dropped, it seemed to vanish.
    /// </summary>
    private void ShowHeldItemOn(SceneObject place)
    {
        if (place.Tag == TakenTag || place.Get<SpriteRenderer>() is not { } picture)
        {
            return;
        }
        var faint = place.GetOnChild<SpriteRenderer>(0);
        foreach (var row in NailArtTables.HandDrops)
        {
            if (row.Taken && row.Target == place.Name && (uint)decoNUmber < (uint)row.Pictures(this).Length)
            {
                picture.Sprite = row.Pictures(this)[decoNUmber];
                if (faint is not null)
                {
                    faint.Sprite = picture.Sprite;
                }
            }
        }
    }

    /// <summary>The drop mark's reach for a held grid item: the item stays in its grid while its preview moves, so the mark shows all the while it is held.</summary>
    private const float HeldDropNear = 1000f;

    /// <summary>The place on the hand a part-one item goes (its category names it), or null for the teeth and the layers.</summary>
    private SceneObject? DropPlace(string category) => category switch
    {
        "bracelet" => braceletPlace ??= DecoratedHand?.FindChild("bracelet"),
        "tatto" => tatto,
        "ringF" => ringF,
        _ => null,
    };

    private SceneObject? braceletPlace;

    /// <summary>Whether a world point is on the hand's picture (the palm and its fingers).</summary>
    private bool IsOverHand(Vector3 at)
    {
        handPicture ??= DecoratedHand?.FindChild("hand")?.Get<SpriteRenderer>();
        if (handPicture is not { Sprite: { } palm })
        {
            return false;
        }
        var centre = handPicture.Object.WorldPosition;
        var scale = handPicture.Object.WorldScale;
        var half = palm.PixelSize / palm.PixelsPerUnit * 0.5f * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        return MathF.Abs(at.X - centre.X) <= half.X && MathF.Abs(at.Y - centre.Y) <= half.Y;
    }

    /// <summary>A grid item's release: scrolling back, the preview spent, an untaken target hidden again.</summary>
    internal void ReleaseGridItem(SceneObject item)
    {
        if (sr is not null)
        {
            sr.Horizontal = true;
        }
        Pictures.SetCollider(Preview.Box, false);
        if (ringHeld && Preview.Sprite is { } ring)
        {
            ringHeld = false;
            ring.Alpha = 1f;
        }
        NailArtTables.Category(item.Parent?.Name ?? "")?.Release(this);
        HintKit.Current?.ClearFor(item);
        MarkNextFinger();
    }

    /// <summary>Every hand hint off.</summary>
    internal void HideHints()
    {
        foreach (var hint in handIndi)
        {
            hint?.SetActivation(false);
        }
    }

    /// <summary>How a tray's items are drawn once their one place on the hand is taken.</summary>
    internal const float TakenTrayAlpha = 0.4f;

    /// <summary>How the tattoo spray is drawn while there is no tattoo on the hand left to spray.</summary>
    internal const float IdleSprayAlpha = 0.45f;

    /// <summary>
    /// The tray of a place taken for good (the one sticker, the one ring) fades: its items are still picked up
    /// but go back, and drawn as before they looked as if a second would go on.
    /// </summary>
    private void ShowTrayTaken(string place)
    {
        var grid = place == "tatto" ? TattoGrid : place == "ringF" ? ringsGrid : null;
        if (grid?.FindChild(place) is not { } items)
        {
            return;
        }
        for (var i = 0; i < items.ChildCount; i++)
        {
            if (items.GetChild(i).Get<Image>() is { } image)
            {
                image.Alpha = TakenTrayAlpha;
            }
        }
    }

    /// <summary>
    /// The tattoo spray is drawn full only while a dropped tattoo waits for it; faint, it still works as
    /// before, but a full can beside a bare hand, or beside a tattoo already sprayed, looked like a step to do.
    /// </summary>
    private void ShowTattooSprayReady(bool ready)
    {
        if (TattoTool?.Get<SpriteRenderer>() is { } can)
        {
            can.Alpha = ready ? 1f : IdleSprayAlpha;
        }
    }

    /// <summary>A tattoo or ring target shown while its item is dragged.</summary>
    internal static void ShowTarget(SceneObject? target) => target?.SetActivation(true);

    /// <summary>A tattoo or ring target hidden again after a release, unless an item was dropped on it.</summary>
    internal static void HideUntaken(SceneObject? target)
    {
        if (target is not null && target.Tag != TakenTag)
        {
            target.SetActivation(false);
        }
    }
}
