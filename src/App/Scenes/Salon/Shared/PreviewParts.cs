using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Salon;

/// <summary>
/// The drag preview of the salon's grid items (the dress-up and the nail art): its box collider, UI image and
/// sprite, each where it has one, resolved once; and the moves both drag scripts make with it.
/// </summary>
internal sealed class PreviewParts(SceneObject preview)
{
    public SceneObject Object { get; } = preview;

    public BoxTrigger? Box { get; } = preview.Get<BoxTrigger>();

    public Image? Image { get; } = preview.Get<Image>();

    public SpriteRenderer? Sprite { get; } = preview.Get<SpriteRenderer>();

    /// <summary>
    /// The preview under the finger (z 0). A press does this before the preview's collider goes on: left on the
    /// target of the last drop, the preview would drop the newly pressed item there in this frame's physics step.
    /// </summary>
    public void Follow(Vector3 pointerWorld) => Object.WorldPosition = new Vector3(pointerWorld.X, pointerWorld.Y, 0f);

    /// <summary>The preview's image and sprite shown or hidden together.</summary>
    public void SetShown(bool on)
    {
        if (Image is not null)
        {
            Image.Enabled = on;
        }
        Pictures.Show(Sprite, on);
    }
}
