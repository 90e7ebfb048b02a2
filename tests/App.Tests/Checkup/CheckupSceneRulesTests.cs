/*
 * Applies CheckupSceneRules to the scene from CheckupRig, first intact and then with one defect at
 * a time. Each row of Breaks names a defect and part of the message it must cause; Break makes
 * that defect through the rig's extra hook, so the rules see it before any frame has run.
 */
using System.Numerics;
using Playcare.App.Scenes.Checkup;
using Playcare.Platform;

namespace Playcare.App.Tests.Checkup;

/// <summary>The scene-data rules of the check-up scene, on the code-built scene and on broken copies of it.</summary>
public class CheckupSceneRulesTests
{
    [Fact]
    public void The_code_built_scene_keeps_every_rule() => Assert.Empty(CheckupSceneRules.Check(CheckupRig.Open().Scene));

    /// <summary>
    /// The first text is also the case label in Break and must match it exactly. An unmatched one
    /// changes nothing, so the test fails for want of the message.
    /// </summary>
    public static TheoryData<string, string> Breaks => new()
    {
        { "swelling on the crack remover's way back", "lies on the way of \"crackCollider\"" },
        { "leaf under the plucker's slot", "lies under \"plucker\" on its tray slot" },
        { "tray with a child", "tray must start empty" },
        { "mask without a body", "must carry a physics body" },
        { "plucker showing a leaf picture", "child 1 must be a hidden leaf picture" },
        { "tool on the screen", "must start off the screen" },
        { "tool armed at the start", "box collider that starts off" },
        { "spot with the wrong tag", "must be tagged \"circle3\"" },
        { "hidden photo control", "a photo-flash control must be shown" },
        { "grid button with a word for a name", "must be named by a number below 4" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_broken_scene_is_reported_with_the_object_at_fault(string change, string expected)
    {
        var rig = CheckupRig.Open(extra: (e, s) => Break(e, s, change));
        var problems = CheckupSceneRules.Check(rig.Scene);
        // One matching problem is enough, since a single defect may break more than one rule.
        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    private static void Break(Engine e, level1 s, string change)
    {
        switch (change)
        {
            case "swelling on the crack remover's way back":
                // With the first crack at (-1.2, -2.75) the swelling lands at (-1.4, -3.75),
                // between that crack and the remover's slot at (-1.58, -4.95).
                s.swelling[0].LocalPosition = s.cracks[0].LocalPosition + new Vector3(-0.2f, -1f, 0f);
                break;
            case "leaf under the plucker's slot":
                // The plucker's slot itself, without the 15 units by which the tool starts to the
                // right.
                s.leaves[0].LocalPosition = new Vector3(1.52f, -4.98f, 0f);
                break;
            case "tray with a child":
                e.CreateObject("leftover", s.tray);
                break;
            case "mask without a body":
                // The new mask is off the screen and has its box switched off, so those rules
                // still hold and the missing body is what stands out.
                s.oxygenMask = e.CreateObject("bareMask");
                s.oxygenMask.LocalPosition = new Vector3(20f, 0f, 0f);
                s.oxygenMask.Add<BoxTrigger>().Enabled = false;
                break;
            case "plucker showing a leaf picture":
                // Child 1 is "heldLeaf2", the second of the three hidden leaves.
                s.plucker.GetChild(1).SetActivation(true);
                break;
            case "tool on the screen":
                s.gun.LocalPosition = new Vector3(1.49f, -4.49f, 0f);
                break;
            case "tool armed at the start":
                s.shower.Get<BoxTrigger>()!.Enabled = true;
                break;
            case "spot with the wrong tag":
                s.dustGreen[2].Tag = "band";
                break;
            case "hidden photo control":
                s.HideItems[0].SetActivation(false);
                break;
            case "grid button with a word for a name":
                // Four sprites make 0 to 3 the valid button names, hence "below 4" in the message;
                // "third" is no number.
                s.decSprites5 = [new SpriteAsset("a"), new SpriteAsset("b"), new SpriteAsset("c"), new SpriteAsset("d")];
                var button = e.CreateObject("third").Add<Button>();
                button.Click.Bind(new BoundCall(s, ComponentType.Of(typeof(level1)).Find("changeDec5")!, CallArg.None, false));
                break;
        }
    }
}
