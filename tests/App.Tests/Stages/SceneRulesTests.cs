using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Tests.Stages;

/// <summary>The shared tray-slot rule on a tool with a tip and one target, built in code.</summary>
public class SceneRulesTests
{
    private static readonly TraySlot Slot = new(2f, -4f);

    public static TheoryData<string?, SlotClearance, float, float, string?> Slots => new()
    {
        { null, SlotClearance.Round, 0.5f, 0f, "/target: lies under \"tool\" on its tray slot" },
        { null, SlotClearance.Round, 1.5f, 0f, null },
        { "tip", SlotClearance.Box, 0.3f, 0.4f, "/target: lies under \"tip\" while \"tool\" waits on its tray slot" },
        { "tip", SlotClearance.Box, 0f, -0.9f, null },
        // Beside the box: the boxes are clear, the circles of their diagonals still overlap.
        { null, SlotClearance.Box, 0.55f, 0.1f, null },
        { null, SlotClearance.Round, 0.55f, 0.1f, "/target: lies under \"tool\" on its tray slot" },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void A_target_under_the_tools_contact_on_its_slot_is_reported(string? tip, SlotClearance clearance, float dx, float dy, string? expected)
    {
        SceneObject? tool = null;
        SceneObject? target = null;
        var engine = new Engine(new EngineOptions
        {
            Scenes = [new CodeScene("s", e =>
            {
                // The tool waits far from its slot: the rule measures from the slot, not from where it starts.
                tool = Boxed(e.CreateObject("tool"), new Vector3(20f, 0f, 0f));
                Boxed(e.CreateObject("tip", tool), new Vector3(0f, 1f, 0f));
                var contact = tip is null ? Slot.Slot : Slot.Slot + new Vector3(0f, 1f, 0f);
                target = Boxed(e.CreateObject("target"), contact + new Vector3(dx, dy, 0f));
            })],
        });
        engine.Start();
        var problems = new List<string>();
        SceneRules.NothingUnderSlots([new SlotRule(tool, tip, Slot, [target, null])], clearance, 0f, (at, what) => problems.Add($"{at?.Path}: {what}"));
        Assert.Equal(expected is null ? [] : [expected], problems);
    }

    private static SceneObject Boxed(SceneObject obj, Vector3 at)
    {
        obj.LocalPosition = at;
        obj.Add<BoxTrigger>().Size = new Vector2(0.5f, 0.5f);
        return obj;
    }
}
