using System.Numerics;

namespace Playcare.App.Tests.Braces;

/// <summary>How the braces' tools sit in the finger: by their working end, and there until the finger lets go.</summary>
public class BracesToolHoldTests
{
    /// <summary>
    /// Every tool of the run works with one end, and a child puts that end where the work is: held by their
    /// middle, the mallet's head sat about 50 px from the finger and the cotton's tip below it, and the glue, the
    /// two pens and the spray brought their tips under the finger only at the first move. Pressed on the body,
    /// each has its working end under the finger at the press and after a drag.
    /// </summary>
    [Theory]
    [InlineData("/glue", "/glue/glueCollider")]
    [InlineData("/holeTool", "/holeTool/holeCollider")]
    [InlineData("/nailTool", "/nailTool/nailCollider")]
    [InlineData("/cotton", "/cotton/cottonCollider")]
    [InlineData("/spray2", "/spray2/sprayMist")]
    [InlineData("/hammer", "/hammer/hammerHead")]
    public void A_tool_has_its_working_end_under_the_finger_from_the_press(string tool, string end)
    {
        var rig = BracesRig.Open();
        rig.Frames(1);
        var obj = rig.Find(tool);
        var tip = rig.Find(end);
        rig.Tool(tool).isStop = false;
        rig.Collider(tool).Enabled = true;
        obj.WorldPosition = new Vector3(0f, -4f, 0f);
        rig.Frames(1);
        var finger = new Vector3(0f, -4.2f, 0f);
        rig.Play.Driver.PressAtWorld(finger);
        Assert.True(Flat(tip.WorldPosition, finger) < 0.05f, $"at the press {end} is at {tip.WorldPosition}, the finger at {finger}");
        finger = new Vector3(0.8f, -3.6f, 0f);
        rig.Play.DragTo(finger, 6);
        Assert.True(Flat(tip.WorldPosition, finger) < 0.05f, $"after a drag {end} is at {tip.WorldPosition}, the finger at {finger}");
        rig.Play.Release();
    }

    /// <summary>
    /// The swab jumped out of the finger when its last spot was done: the stage end sent it home under the finger,
    /// and the next tool's arrival parked it. Finished while held, the glue and the cotton stay under the finger
    /// for as long as it holds them (past the next arrival), go home at the let-go, and the next step still comes.
    /// </summary>
    [Theory]
    [InlineData(false)] // the glue, then the brackets come
    [InlineData(true)] // the cotton, then the spray comes
    public void A_swab_finished_while_held_stays_in_the_finger_until_let_go_and_then_goes_home(bool cotton)
    {
        var rig = BracesRig.Open();
        if (cotton)
        {
            BracesSteps.ToCotton(rig);
        }
        var (tool, tipPath) = cotton ? ("/cotton", "/cotton/cottonCollider") : ("/glue", "/glue/glueCollider");
        rig.UntilArmed(tool);
        var tip = rig.Find(tipPath);
        rig.Play.Press(rig.Find(tool));
        var finger = new Vector3(0.5f, -3.4f, 0f);
        rig.Play.DragTo(finger, 4);
        var spots = rig.Find(BracesSteps.GlueSpots);
        for (var i = 0; i < spots.ChildCount - 1; i++)
        {
            if (cotton)
            {
                rig.Scene.cottonApply(spots.GetChild(i));
            }
            else
            {
                rig.Scene.glueApply(spots.GetChild(i));
            }
        }
        // Held past the next arrival's park (1.2 s) and its slide.
        for (var f = 0; f < 150; f++)
        {
            rig.Frames(1);
            Assert.True(Flat(tip.WorldPosition, finger) < 0.05f, $"frame {f} after the end: the tip at {tip.WorldPosition}, the finger at {finger}");
        }
        var next = cotton ? "/spray2" : "/Brackets/0";
        Assert.False(rig.Find(next).IsActiveInTree && rig.Collider(next).Enabled, "the next tool came while the swab was held");
        rig.Play.Release();
        rig.Frames(90);
        // Both park 15 units left of their tray slots, at the slots' height.
        var park = cotton ? new Vector3(-15f, -4.95f, 0f) : new Vector3(-15f, -5f, 0f);
        Assert.Equal(park, rig.Find(tool).LocalPosition);
        rig.FramesUntil(() => rig.Find(next).IsActiveInTree && rig.Collider(next).Enabled);
    }

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Y), new(b.X, b.Y));
}
