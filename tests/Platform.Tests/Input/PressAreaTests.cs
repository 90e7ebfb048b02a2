using System.Numerics;
using Playcare.Platform.Tests.Physics;
using static Playcare.Platform.Tests.PointerRig;

namespace Playcare.Platform.Tests;

/// <summary>
/// A press area grows what the pointer presses, never what contacts count. The rig's camera is of size 5,
/// so the screen is 10 world units high and the phone's least side (30 of 390 pixels) is 0.77 units.
/// </summary>
public class PressAreaTests
{
    /// <summary>A thin tool (0.2 × 0.2, or 2 × 0.2) at the origin, with or without a press area.</summary>
    private static (PointerRig Rig, SceneObject Tool) Thin(bool area, float width = 0.2f)
    {
        SceneObject tool = null!;
        var rig = Build(e =>
        {
            tool = Tool(e, "probe", 0, 0);
            tool.Get<BoxTrigger>()!.Size = new Vector2(width, 0.2f);
            if (area)
            {
                tool.Add<PressArea>();
            }
        });
        rig.Step();
        return (rig, tool);
    }

    [Theory]
    [InlineData(false, 0.2f, 0.05f, 0f, true)]
    [InlineData(false, 0.2f, 0.3f, 0f, false)]
    [InlineData(true, 0.2f, 0.3f, 0f, true)]
    [InlineData(true, 0.2f, 0f, -0.36f, true)]
    [InlineData(true, 0.2f, 0.42f, 0f, false)]
    [InlineData(true, 2f, 0.95f, 0.3f, true)]
    [InlineData(true, 2f, 1.2f, 0f, false)]
    public void A_press_reaches_the_grown_box_and_no_further(bool area, float width, float x, float y, bool hit)
    {
        var (rig, tool) = Thin(area, width);
        Assert.Equal(hit ? tool : null, rig.Input.FrontMostAt(Px(x, y)));
    }

    [Fact]
    public void A_switched_off_collider_takes_no_press_however_large_the_area()
    {
        var (rig, tool) = Thin(area: true);
        tool.Get<BoxTrigger>()!.Enabled = false;
        rig.Tap(Px(0.3f, 0));
        rig.Step();
        Assert.Empty(tool.Get<Recorder>()!.Calls);
    }

    [Fact]
    public void A_grown_press_captures_the_tool_as_its_own_collider_would()
    {
        var (rig, tool) = Thin(area: true);
        rig.Tap(Px(0.3f, 0.3f));
        rig.Step();
        Assert.Equal(["press", "release"], tool.Get<Recorder>()!.Calls);
    }

    [Fact]
    public void Contacts_still_use_the_collider_as_it_is()
    {
        var (rig, tool) = Thin(area: true);
        tool.Add<PhysicsBody>();
        var counter = tool.Add<ContactRecorder>();
        var other = rig.Engine.CreateObject("tooth");
        other.LocalPosition = new Vector3(0.3f, 0, 0);
        other.Add<BoxTrigger>().Size = new Vector2(0.2f, 0.2f);
        rig.Step(3);
        Assert.Equal(0, counter.Starts);
        other.LocalPosition = new Vector3(0.15f, 0, 0);
        rig.Step(3);
        Assert.Equal(1, counter.Starts);
    }
}
