using Playcare.Platform;

namespace Playcare.App;

/// <summary>
/// How one scene plays the photo flash of <see cref="PhotoFlash"/>: whether the on-screen controls are
/// hidden first, whether the white flash picture shows, and whether the frame is read into a picture that is
/// dropped at once. The scenes differ only in these; the restoring routine is the same for all.
/// </summary>
/// <param name="HidesItems">The controls listed in <c>HideItems</c> are switched off at the press.</param>
/// <param name="LightsCamera">The flash picture <c>cameraLight</c> is switched on at the press.</param>
/// <param name="Captures">The frame is read at its end into a screen-sized picture, which is disposed at once.</param>
public sealed record FlashForm(bool HidesItems, bool LightsCamera, bool Captures)
{
    /// <summary>The spa flash: nothing hidden and no flash picture, only the sound and the capture.</summary>
    public static readonly FlashForm Spa = new(false, false, true);

    /// <summary>The dress-up flash: controls hidden, flash picture shown, the frame read.</summary>
    public static readonly FlashForm DressUp = new(true, true, true);

    /// <summary>The nail-art flash: the controls stay shown, flash picture shown, the frame read.</summary>
    public static readonly FlashForm NailArt = new(false, true, true);

    /// <summary>
    /// The press: the controls go off and the flash picture on where this form says so, the capture sound
    /// plays (none when null), then the capture routine (where the form captures) and <see cref="PhotoFlash.Restore"/>
    /// start on <paramref name="owner"/>, so that both end with its object.
    /// </summary>
    public void Play(Component owner, SceneObject?[]? hideItems, SceneObject? cameraLight, AudioSource? captureSound)
    {
        PhotoFlash.Begin(HidesItems ? hideItems : null, LightsCamera ? cameraLight : null, captureSound);
        if (Captures)
        {
            owner.StartRoutine(PhotoFlash.Capture(owner.Engine));
        }
        owner.StartRoutine(PhotoFlash.Restore(hideItems, cameraLight));
    }
}
