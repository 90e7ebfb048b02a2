using System.Numerics;
using Playcare.Platform;

namespace Playcare.App;

/// <summary>
/// The character rig: dresses a small hierarchy of body-part pictures by one set number, from
/// "CurrentKitty" when its scene starts (0 when absent) and from a choice button's name when pressed.
/// A press also enlarges the pressed button among its siblings and plays the sound bank's
/// <c>GuggleSound</c>.
/// </summary>
/// <remarks>
/// Parts by child index: body = 0; right leg = 0/0; left leg = 0/1; face = 1/0; right arm = 1/1;
/// left arm = 1/2; closed eyes = the <see cref="EyeClose.closeEye"/> of the eye blink on child 1.
/// </remarks>
public sealed class Skeleton : Component, ISceneDataCheck
{
    /// <summary>The stored key of the rig's start set; the app never writes it.</summary>
    public const string KittyKey = "CurrentKitty";

    private static readonly Vector3 Grow = new(0.1f, 0.1f, 0.1f);

    public SpriteAsset[] BodySprite = [];
    public SpriteAsset[] RightLegSprite = [];
    public SpriteAsset[] LeftLegSprite = [];
    public SpriteAsset[] RightArmSprite = [];
    public SpriteAsset[] LeftArmSprite = [];
    public SpriteAsset[] FaceSprite = [];
    public SpriteAsset[] EyesSprite = [];

    /// <summary>The set number last applied.</summary>
    public int KittyNumber;

    /// <summary>The local scale the last enlarged button reached.</summary>
    public Vector3 tempSize;

    protected override void OnStart() => DressBy(Engine.Store.GetInt(KittyKey));

    /// <summary>
    /// A choice button: the pressed button's name is the set number. A name that is not a number changes
    /// nothing, with one log line.
    /// </summary>
    public void ChangeSkeleton()
    {
        var button = Engine.Input.Selected;
        if (!SceneFrame.TryReadNumber(Engine, button, out var k))
        {
            return;
        }
        DressBy(k);
        IncreaseSize(button!, button!.Parent);
    }

    /// <summary>
    /// The button highlight: unless <paramref name="obj"/> already stands at the scale last reached, every
    /// child of <paramref name="parent"/> takes its scale and then it grows by 0.1 on each axis. In any
    /// case plays <c>GuggleSound</c> of the scene's <see cref="SoundsManagerr"/>.
    /// </summary>
    public void IncreaseSize(SceneObject obj, SceneObject? parent)
    {
        var scale = obj.LocalScale;
        if (!FloatMath.NearlyEqual(tempSize, scale))
        {
            if (parent is not null)
            {
                for (var i = 0; i < parent.ChildCount; i++)
                {
                    parent.GetChild(i).LocalScale = scale;
                }
            }
            obj.LocalScale = scale + Grow;
            tempSize = obj.LocalScale;
        }
        SoundsManagerr.instance?.GuggleSound?.Play();
    }

    /// <summary>
    /// Dresses the rig by set number <paramref name="k"/>: body, legs, arms and face take entry k of their
    /// lists, in that order (a missing part or entry is skipped); then the closed-eyes picture, a step skipped
    /// silently on any failure.
    /// </summary>
    public void DressBy(int k)
    {
        KittyNumber = k;
        var bodyPart = Child(Object, 0);
        var limbs = Child(Object, 1);
        Put(bodyPart, BodySprite, k);
        Put(Child(bodyPart, 0), RightLegSprite, k);
        Put(Child(bodyPart, 1), LeftLegSprite, k);
        Put(Child(limbs, 1), RightArmSprite, k);
        Put(Child(limbs, 2), LeftArmSprite, k);
        Put(Child(limbs, 0), FaceSprite, k);
        var eyes = limbs?.Get<EyeClose>()?.closeEye;
        if (eyes is not null && (uint)k < (uint)EyesSprite.Length)
        {
            SceneFrame.SetPicture(eyes, EyesSprite[k]);
        }
    }

    /// <summary>
    /// Scene-data duty: the rig buttons are named by number, and every part list has an entry for each of
    /// them and for 0 (the start set).
    /// </summary>
    public void CheckSceneData(SceneDataCheck check)
    {
        var needed = 1;
        FrameChecks.ForEachButtonCalling(this, nameof(ChangeSkeleton), b =>
        {
            if (FloatMath.TryParseName(b.Name, out var k) && k >= 0)
            {
                needed = Math.Max(needed, k + 1);
            }
            else
            {
                check.Fail(nameof(ChangeSkeleton), $"the rig button {b.Path} must be named by its set number");
            }
        });
        const string Why = "one per rig button number, 0 for the start set";
        FrameChecks.NeedsEntries(check, nameof(BodySprite), BodySprite, needed, Why);
        FrameChecks.NeedsEntries(check, nameof(RightLegSprite), RightLegSprite, needed, Why);
        FrameChecks.NeedsEntries(check, nameof(LeftLegSprite), LeftLegSprite, needed, Why);
        FrameChecks.NeedsEntries(check, nameof(RightArmSprite), RightArmSprite, needed, Why);
        FrameChecks.NeedsEntries(check, nameof(LeftArmSprite), LeftArmSprite, needed, Why);
        FrameChecks.NeedsEntries(check, nameof(FaceSprite), FaceSprite, needed, Why);
    }

    private static SceneObject? Child(SceneObject? parent, int index) =>
        parent is not null && index < parent.ChildCount ? parent.GetChild(index) : null;

    private static void Put(SceneObject? part, SpriteAsset[] pictures, int k)
    {
        if ((uint)k < (uint)pictures.Length)
        {
            SceneFrame.SetPicture(part, pictures[k]);
        }
    }
}
