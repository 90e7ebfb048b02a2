using System.Collections;
using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Scenes.Cake;

/// <summary>
/// The end of a spreading or piping stroke, drawn as it was done. The stage ends a spot short of all by its
/// count, and its spots are put away at that end; drawn whole at once, the line claimed more than the finger
/// had spread. So each spot keeps a reveal mask of its own where it lies, switched on when the spot is
/// touched; at the end the picture stays shown only where the tool went, the spots left fill in one after
/// another (each grows from its middle), and only then is the whole line drawn. Drawing only: no object is
/// switched on or off, so nothing the stage counts or does moves.
/// </summary>
public sealed class StrokeFinish
{
    /// <summary>Seconds each spot left takes to fill in.</summary>
    public const float SpotSeconds = 0.22f;

    /// <summary>The share of its own size a spot left starts filling from.</summary>
    public const float FillFrom = 0.1f;

    /// <summary>The name of the kept masks' holder: the spots' holder's name and this.</summary>
    public const string KeptSuffix = "Kept";

    private readonly SceneObject holder;
    private readonly SceneObject[] spots;
    private readonly SceneObject?[] kept;
    private readonly RevealMask?[] masks;
    private readonly Vector3[] sizes;
    private SceneObject? group;
    private SpriteRenderer? finishing;
    private int round;

    /// <summary>A kept mask for each of <paramref name="spots"/>, made under <paramref name="holder"/> when the stroke is first offered.</summary>
    public StrokeFinish(SceneObject holder, SceneObject[] spots)
    {
        this.holder = holder;
        this.spots = spots;
        kept = new SceneObject?[spots.Length];
        masks = new RevealMask?[spots.Length];
        sizes = new Vector3[spots.Length];
    }

    /// <summary>
    /// Makes the kept masks, once, each where its spot lies and of its shape, switched off; called when the
    /// stroke is offered (made while the scene was still being built, they would not be switched on).
    /// </summary>
    public void Prepare()
    {
        if (group is not null || spots.Length == 0 || spots[0]?.Parent is not { } spotHolder)
        {
            return;
        }
        group = holder.Engine.CreateObject(spotHolder.Name + KeptSuffix, holder);
        var under = group.WorldScale;
        for (var i = 0; i < spots.Length; i++)
        {
            if (spots[i]?.Get<RevealMask>()?.EffectiveShape is not { } shape)
            {
                continue;
            }
            var at = holder.Engine.CreateObject(spots[i].Name, group);
            at.WorldPosition = spots[i].WorldPosition;
            var scale = spots[i].WorldScale;
            sizes[i] = new Vector3(scale.X / under.X, scale.Y / under.Y, 1f);
            at.LocalScale = sizes[i];
            var mask = at.Add<RevealMask>();
            mask.Shape = shape;
            mask.Enabled = false;
            kept[i] = at;
            masks[i] = mask;
        }
    }

    /// <summary>Whether the spots left are filling in.</summary>
    public bool Filling => finishing is not null;

    /// <summary>Whether <paramref name="spot"/>'s kept mask shows (it was touched, or has filled in).</summary>
    public bool Shows(SceneObject spot)
    {
        var i = Array.IndexOf(spots, spot);
        return i >= 0 && masks[i] is { Enabled: true };
    }

    /// <summary>A counted touch of <paramref name="spot"/>: what it spread stays shown to the end.</summary>
    public void Touched(SceneObject spot)
    {
        var i = Array.IndexOf(spots, spot);
        if (i >= 0 && masks[i] is { } mask)
        {
            kept[i]!.LocalScale = sizes[i];
            mask.Enabled = true;
        }
    }

    /// <summary>
    /// The stroke's end: <paramref name="picture"/> is shown inside the kept masks only while the spots left
    /// fill in, then whole. Start it on the stage's owner.
    /// </summary>
    public IEnumerator Finish(SpriteRenderer? picture)
    {
        EndFill();
        if (picture is null)
        {
            yield break;
        }
        var mine = round;
        finishing = picture;
        picture.MaskInteraction = MaskInteraction.VisibleInsideMask;
        for (var i = 0; i < spots.Length; i++)
        {
            if (masks[i] is not { Enabled: false } mask || kept[i] is not { } at)
            {
                continue;
            }
            at.LocalScale = sizes[i] * FillFrom;
            mask.Enabled = true;
            at.Engine.Tweens.ScaleTo(at, sizes[i], SpotSeconds, new TweenOptions { Ease = Ease.SineOut });
            yield return Wait.Seconds(SpotSeconds);
            if (mine != round)
            {
                yield break;
            }
        }
        if (mine == round)
        {
            Complete();
        }
    }

    /// <summary>
    /// Ends any fill at once with the picture whole, and puts every kept mask away, for a new stroke or a
    /// stroke cancelled.
    /// </summary>
    public void Complete()
    {
        EndFill();
        for (var i = 0; i < masks.Length; i++)
        {
            if (masks[i] is { } mask && kept[i] is { } at)
            {
                at.Engine.Tweens.Stop(at);
                mask.Enabled = false;
                at.LocalScale = sizes[i];
            }
        }
    }

    /// <summary>A fill under way stops, its picture drawn whole.</summary>
    private void EndFill()
    {
        round++;
        if (finishing is { } picture)
        {
            picture.MaskInteraction = MaskInteraction.None;
            finishing = null;
        }
    }
}
