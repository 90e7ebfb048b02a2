/*
 * Covers the drag script in two ways: played in the spa scene, where it moves the strip collider
 * with no dress-up controller present, and as a scene-file check run on JSON text without starting
 * an engine. The first test opens a SalonRig and works through its simulated finger; the second
 * only counts the problems that CheckAll returns.
 */
using System.Numerics;
using Playcare.App.Scenes.Salon.DressUp;
using Playcare.App.Tests.Salon.Spa;
using Playcare.Platform;

namespace Playcare.App.Tests.Salon.DressUp;

/// <summary>The dress-up drag script outside its scene (the spa's strip collider) and the scene-data rule on its bodies.</summary>
public class Drag3Tests
{
    [Fact]
    public void In_the_spa_the_strip_collider_follows_the_held_finger_and_rubs_a_laid_strip_without_a_dress_up_controller()
    {
        var rig = SalonRig.Open("Level1");
        rig.FramesUntil(() => rig.Find("/part2").IsActiveSelf);
        // Guards the premise: with a controller present, the rest would not show that the script
        // works without one.
        Assert.Null(DressUpManager.instance.Value);
        var rubber = rig.Find("/stripCollider");
        rubber.SetActivation(true);
        var strip = rig.Find("/part2/Strips/1");
        strip.SetActivation(true);
        // Puts the strip into its laid state by hand, in place of playing the steps that lead
        // there.
        strip.Tag = "strip2";
        var rubbed = strip.GetChild(1).Get<SpriteRenderer>()!;

        rig.Play.Driver.PressAtWorld(new Vector3(-3f, -1f, 0f));
        rig.Frames(1);
        Assert.Equal(new Vector3(-3f, -1f, 0f), rubber.WorldPosition, new NearVector());
        rig.Play.DragTo(strip.WorldPosition, 5);
        rig.Frames(10);
        Assert.True(rubbed.Color.A > 0.1f, $"the strip was not rubbed ({rubbed.Color.A})");
        rig.Play.Release();

        // A second hold, started on the collider itself, must also pass without a warning or error
        // in the log.
        rig.Play.Press(rubber);
        rig.Play.DragTo(rubber.WorldPosition + new Vector3(1f, 0f, 0f), 3);
        rig.Play.Release();
        Assert.Empty(rig.Engine.Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Text));
    }

    private sealed class NearVector : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

        /// <summary>
        /// Vectors that count as equal here can differ in their bits, so a hash of their components
        /// could break the rule that equal values hash alike.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_check_reports_a_script_on_a_body_named_like_another_body_s_object(bool otherHasBody, bool reported)
    {
        // The leading comma lets the text continue the components array; left empty, the second
        // cap has a trigger but no body.
        var other = otherHasBody ? """, {"type": "PhysicsBody"}""" : "";
        var json = $$"""
            {
              "name": "t",
              "objects": [
                {"name": "cap", "components": [{"type": "BoxTrigger"}, {"type": "PhysicsBody"}, {"type": "Drag3"}]},
                {"name": "Slots", "children": [{"name": "cap", "components": [{"type": "BoxTrigger"}{{other}}]}]}
              ]
            }
            """;
        var problems = SceneFile.FromText("t", json, new ComponentCatalog(typeof(AppInfo).Assembly)).CheckAll()
            .Where(p => p.ToString().Contains("report each other", StringComparison.Ordinal)).ToList();
        // Two bodies sharing the name "cap" must give exactly one such problem for the pair.
        Assert.Equal(reported, problems.Count == 1);
    }
}
