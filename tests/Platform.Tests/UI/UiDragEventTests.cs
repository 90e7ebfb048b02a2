/*
 * Checks that the three drag events of a UI item, bound to methods looked up by name on another
 * component, reach that component in order. KitProbe logs each call as text, and the test compares
 * its whole log after a tap and again after a drag.
 */
using System.Numerics;
using static Playcare.Platform.Tests.PointerRig;

namespace Playcare.Platform.Tests;

public class UiDragEventTests
{
    [Fact]
    public void Bound_drag_events_get_the_item_and_a_press_without_movement_gives_none()
    {
        SceneObject item = null!;
        KitProbe kit = null!;
        var rig = Build(e =>
        {
            var canvas = Canvas(e);
            kit = e.CreateObject("kit").Add<KitProbe>();
            var tray = e.CreateObject("tray", canvas);
            item = e.CreateObject("3", tray);
            item.Add<UiRect>().Size = new Vector2(80, 80);
            item.Add<Image>();
            var events = item.Add<UiDragEvents>();
            var type = ComponentType.Of(typeof(KitProbe));
            events.BeginDrag.Bind(new BoundCall(kit, type.Find("BeginDrag")!, default, false));
            events.Drag.Bind(new BoundCall(kit, type.Find("Drag")!, default, false));
            events.EndDrag.Bind(new BoundCall(kit, type.Find("EndDrag")!, default, false));
        });

        // The log must stay empty here, because the later comparison covers the whole list.
        rig.Tap(Ui(0, 0));
        Assert.Empty(kit.Calls);
        Assert.Same(item, rig.Input.FrontMostAt(rig.Input.ScreenPointOf(item)));

        rig.Input.Down(Ui(0, 0));
        rig.Step();
        rig.Input.Move(Ui(30, 0));
        // One move followed by two frames logs "drag" twice: a held drag reports even in a frame
        // without new movement.
        rig.Step(2);
        rig.Input.Up(Ui(30, 0));
        rig.Step();
        Assert.Equal(["begin 3", "drag", "drag", "end"], kit.Calls);
    }
}

public sealed class KitProbe : Component
{
    public List<string> Calls { get; } = [];

    /// <summary>
    /// The argument is the dragged item, so the object named "3" is logged as "begin 3".
    /// </summary>
    public void BeginDrag(SceneObject obj) => Calls.Add("begin " + obj.Name);

    public void Drag() => Calls.Add("drag");

    public void EndDrag() => Calls.Add("end");
}
