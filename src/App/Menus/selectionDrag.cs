using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App;

#pragma warning disable IDE1006 // the scene data names this component as written

/// <summary>
/// A draggable item of the character menu. It follows the pointer while dragged (unless
/// <see cref="isStop"/>), glides back to where it was last pressed at 0.3 world units per frame after the
/// release, and, tagged "Respawn", asks the menu to zoom it when its trigger meets the "Finish" marker.
/// A pressed item stops its idle pulse for the rest of the scene.
/// </summary>
public sealed class selectionDrag : Component, IPointerHandler, IContactHandler, ISceneDataCheck
{
    /// <summary>World units per frame of the return glide.</summary>
    public const float GlideStep = DragModel.QuickGlideStep;

    /// <summary>Stage lock: while set the item neither follows the pointer nor glides back. Only scene data sets it.</summary>
    public bool isStop;

    /// <summary>The return glide is running.</summary>
    public bool isDone;

    /// <summary>World position the return glide goes to.</summary>
    public Vector3 startPos;

    private ScaleHelper2? pulse;

    protected override void OnStart()
    {
        startPos = Object.WorldPosition;
        pulse = Object.Get<ScaleHelper2>();
    }

    public void OnPointerPress()
    {
        isDone = false;
        StopPulse();
        selection1.instance?.clickSound?.Play();
        startPos = Object.WorldPosition;
    }

    public void OnPointerDrag()
    {
        isDone = false;
        if (isStop)
        {
            return;
        }
        var pointer = Engine.ScreenToWorld(Engine.Input.Position);
        Object.WorldPosition = new Vector3(pointer.X, pointer.Y, Object.WorldPosition.Z);
        StopPulse();
    }

    public void OnPointerRelease()
    {
        if (!isStop)
        {
            isDone = true;
        }
    }

    /// <summary>The return glide, every frame while <see cref="isDone"/>.</summary>
    protected override void OnFrame()
    {
        if (isDone && DragModel.Glide(Object, startPos, GlideStep))
        {
            isDone = false;
        }
    }

    public void OnContactStart(Trigger2D other)
    {
        if (Object.Tag == "Respawn" && other.Object.Tag == "Finish")
        {
            selection1.instance?.zoomInCuurBtn(Object);
        }
    }

    /// <summary>
    /// Scene-data duties: the "Finish" marker is not a sibling of the item (the zoom rescales every sibling),
    /// and the scene holds the character menu that the item calls.
    /// </summary>
    public void CheckSceneData(SceneDataCheck check)
    {
        var parent = Object.Parent;
        if (parent is not null)
        {
            foreach (var sibling in parent.Children)
            {
                if (sibling != Object && sibling.Tag == "Finish")
                {
                    check.Fail($"the \"Finish\" marker {sibling.Path} must not be a sibling of the draggable items: the zoom rescales every sibling");
                }
            }
        }
        if (!FrameChecks.SceneHas<selection1>(Engine))
        {
            check.Fail("the scene needs the character menu (selection1) that the item calls");
        }
    }

    private void StopPulse()
    {
        if (pulse is not null && pulse.IsAlive)
        {
            pulse.Enabled = false;
        }
    }
}
