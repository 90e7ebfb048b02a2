using Playcare.App.Scenes.Salon.Spa;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Salon.DressUp;

/// <summary>
/// The dress-up drag script, on the grid items (tag "tool", with <see cref="dragged"/> set to the scene's drag
/// preview), on the preview itself (tag "dummy"), on the lipstick and its tip "lipCollider", and in the spa on
/// the strip collider. Its press and release rows (<see cref="DressUpDragTables"/>) run over the shared
/// <see cref="DragCore{TScene, TTool}"/>; it dispatches its own contacts: the preview on the slot of its own
/// name dresses the character, the lipstick's tip on a lip spot paints it, and the spa's strip collider rubs
/// the laid strips on every physics step.
/// </summary>
/// <remarks>
/// Every frame while the pointer is held, a script with a <see cref="dragged"/> puts that object under the
/// finger, whichever object was pressed. Without a dress-up controller (the spa) the press and the drag skip
/// only the sparkle, which belongs to that controller: the strip collider still follows the finger.
/// </remarks>
public sealed class Drag3 : DragTool<DressUpManager, Drag3>, IContactHandler, ISceneDataCheck
{
    /// <summary>The object this one sets up and keeps under the held pointer (the drag preview); none when unset.</summary>
    public SceneObject? dragged;

    private readonly ContactCore<DressUpManager> dressContacts = new(DressUpManager.instance, DressUpDragTables.DressRules);
    private readonly ContactCore<Level1Manager> spaContacts = new(Level1Manager.instance, DressUpDragTables.SpaRules);
    private Camera? camera;
    private BoxTrigger? previewBox;
    private bool inMakeUpScene;

    /// <summary>The preview's parts, resolved once (none without a preview).</summary>
    internal PreviewParts? Preview { get; private set; }

    // A controller may resolve this object before the script's own start.
    protected override DragCore<DressUpManager, Drag3> NewCore() => new(this, DressUpManager.instance, DressUpDragTables.Script, _ => this);

    protected override void OnStart()
    {
        Core.Start();
        camera = Engine.MainCamera;
        Preview = dragged is null ? null : new PreviewParts(dragged);
        previewBox = Preview?.Box;
        inMakeUpScene = Engine.Scenes.ActiveName == DressUpDragTables.MakeUpScene;
        Engine.Log.Info(Object.Name);
    }

    /// <summary>Every frame: the return glide, the preview kept under the held pointer, and the release frame's clean-up.</summary>
    protected override void OnFrame()
    {
        Core.Frame();
        var input = Engine.Input;
        if (input.IsHeld && Preview is { } preview)
        {
            preview.Follow(DragModel.PointerWorld(Engine, camera));
        }
        if (input.ReleasedThisFrame)
        {
            if (dragged is { Tag: DressUpDragTables.PreviewTag })
            {
                Pictures.SetCollider(previewBox, false);
            }
            if (inMakeUpScene && DressUpManager.instance.Value is { CurrentGrid: { } grid })
            {
                grid.Horizontal = true;
            }
        }
    }

    /// <summary>The press: a log line, then the core (sparkle and item rows), then the drop sound when the scene has one.</summary>
    public override void OnPointerPress()
    {
        Engine.Log.Info(DressUpDragTables.PressLine);
        Core.Press();
        SoundsManagerr.instance?.DropSound?.Play();
    }

    /// <summary>The release: the glide (unless locked), the item rows (locked or not) and the drop sound.</summary>
    public override void OnPointerRelease()
    {
        Core.Release();
        SoundsManagerr.instance?.DropSound?.Play();
    }

    public void OnContactStart(Trigger2D other) => dressContacts.Start(Object, other.Object);

    public void OnContactStep(Trigger2D other) => spaContacts.Step(Object, other.Object);

    /// <summary>
    /// Scene-data duty: a script on an object with a physics body names it uniquely among the objects of other
    /// bodies, since two bodies of one name would report each other as a drop.
    /// </summary>
    public void CheckSceneData(SceneDataCheck check)
    {
        var own = BodyOf(Object);
        if (own is null)
        {
            return;
        }
        foreach (var root in Engine.Roots)
        {
            Visit(root);
        }

        void Visit(SceneObject o)
        {
            if (o != Object && o.Name == Object.Name && BodyOf(o) is { } body && body != own)
            {
                check.Fail($"carries a physics body, as {o.Path} of the same name does: they would report each other as a drop");
            }
            foreach (var c in o.Children)
            {
                Visit(c);
            }
        }
    }

    private static PhysicsBody? BodyOf(SceneObject o) => o.Get<Trigger2D>()?.Body;
}
