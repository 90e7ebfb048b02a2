using System.Text.Json.Nodes;
using Playcare.App.Scenes.Salon;
using Playcare.App.Scenes.Salon.Spa;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Tests.Salon.Spa;

/// <summary>The shipped salon scene files: played through by their walkthroughs, and their data rules on broken copies.</summary>
public class SalonSceneFileTests
{
    private static readonly ComponentCatalog Catalog = new(typeof(AppInfo).Assembly);

    public static TheoryData<string> Scenes => ["Level1", "Level4Part2", "level6"];

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Each_scene_plays_to_its_end_through_input_alone_with_nothing_logged_amiss(string scene)
    {
        var host = HeadlessHost.FromFolder(AppInfo.ScenesFolder, new HostOptions { Assemblies = [typeof(AppInfo).Assembly], StartScene = scene });
        var walk = WalkthroughRegistry.Discover([typeof(AppInfo).Assembly]).Find(scene)!;
        Assert.True(walk.Play(host.Driver), $"stopped in stage \"{host.Driver.Stage}\"\n" + string.Join("\n", host.Engine.Log.Lines));
        Assert.Empty(host.Engine.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text));
    }

    /// <summary>
    /// Each salon activity ends with the "Well done!" card: the hand care at its last peel, the dress-up once
    /// she is plainly dressed (the dress and three more parts: the walkthrough's fourth, the smile), the nail art
    /// once every finger is decorated: its walkthrough decorates one finger, which has its sound and sparkle but
    /// no card (the fifth finger's card is tested with the nail art); its card comes once, for the whole hand,
    /// when the ring joins the bracelet and the sprayed sticker. The card comes with the stage end's sounds;
    /// before the end it is never shown.
    /// </summary>
    [Theory]
    [InlineData("Level1")]
    [InlineData("level6")]
    [InlineData("Level4")]
    public void Each_activity_ends_with_the_praise_card_in_view_a_moment(string scene)
    {
        var host = HeadlessHost.FromFolder(AppInfo.ScenesFolder, new HostOptions { Assemblies = [typeof(AppInfo).Assembly], StartScene = scene });
        var shownAt = new List<string>();
        var wasShowing = false;
        host.Driver.FrameDone += d =>
        {
            var showing = PraiseCard.Current is { Showing: true };
            if (showing && !wasShowing)
            {
                shownAt.Add(d.Stage ?? "");
            }
            wasShowing = showing;
        };
        var walk = WalkthroughRegistry.Discover([typeof(AppInfo).Assembly]).Find(scene)!;
        Assert.True(walk.Play(host.Driver));
        if (scene == "Level4")
        {
            host.Driver.RunSeconds(1f); // the walkthrough ends as the hand is home
        }
        string[] expected = scene switch { "Level1" => ["strips peeled"], "level6" => ["teeth"], _ => ["ring"] };
        Assert.Equal(expected, shownAt);
    }

    /// <summary>
    /// The "next" mark follows the hand care played through: each tool in turn, and while it is held the place
    /// it works on (for the wax pot, the wax drops still to spread, one after another); each strip slot in turn
    /// for the strip tool; then each strip to rub. The strips to peel wear their own arrows up, "pull", and not
    /// the mark, whose arrow points down.
    /// </summary>
    private const string WaxDrop = "/part2/WaxSpots/";

    [Fact]
    public void The_next_mark_follows_every_step_of_the_hand_care_to_the_next_tool_and_strip()
    {
        var host = HeadlessHost.FromFolder(AppInfo.ScenesFolder, new HostOptions { Assemblies = [typeof(AppInfo).Assembly], StartScene = "Level1" });
        var seen = new List<string>();
        host.Driver.FrameDone += d =>
        {
            if (d.Engine.Scenes.ActiveName == "Level1" && HintKit.Current?.Pointing is { } at && (seen.Count == 0 || seen[^1] != at.Path))
            {
                seen.Add(at.Path.StartsWith(WaxDrop, StringComparison.Ordinal) ? WaxDrop : at.Path);
            }
        };
        Assert.True(new SpaWalkthrough().Play(host.Driver));
        string[] strips = [.. Enumerable.Range(0, 6).Select(i => $"/part2/Strips/{i}")];
        string[] expected =
        [
            "/Soap", "/part2/SoapBubbles", "/shower", "/part2/WaterDrops", "/towel", "/part2/WaterDrops",
            "/MaskSet/faceMask", "/part2/MaskSpots", "/shower", "/part2/MaskSpots", "/ThirdToolSet/waxTool", WaxDrop,
            .. strips.SelectMany(s => new[] { "/ThirdToolSet/stripHolder/stripTool", s }),
            .. strips,
        ];
        Assert.Equal(expected, seen.Where((p, i) => i == 0 || seen[i - 1] != p));
    }

    /// <summary>The nail care's "next" mark goes from tool to tool: the nail tool, the cutter, the filer, the oil, the massage hand.</summary>
    [Fact]
    public void The_next_mark_follows_the_nail_care_from_tool_to_tool()
    {
        var host = HeadlessHost.FromFolder(AppInfo.ScenesFolder, new HostOptions { Assemblies = [typeof(AppInfo).Assembly], StartScene = "Level4Part2" });
        var tools = new List<string>();
        host.Driver.FrameDone += d =>
        {
            if (HintKit.Current is { } kit && host.Engine.Input.IsHeld is false && kit.Pointing is { } at && (tools.Count == 0 || tools[^1] != at.Path))
            {
                tools.Add(at.Path);
            }
        };
        Assert.True(new NailPartWalkthrough().Play(host.Driver));
        Assert.Equal(["DamageNailTool", "NailCutter", "nailfiler", "OilBottle", "MassageHand"], tools.Select(p => p[(p.LastIndexOf('/') + 1)..]));
    }

    /// <summary>
    /// While the oil bottle is held the mark is on the next drop still to fall, down on the palm where the
    /// bottle oils, from the first drop on; never on the drops' parent up at the nails, where it oils nothing.
    /// </summary>
    [Fact]
    public void The_held_oil_bottle_is_shown_the_next_drop_on_the_palm()
    {
        var host = HeadlessHost.FromFolder(AppInfo.ScenesFolder, new HostOptions { Assemblies = [typeof(AppInfo).Assembly], StartScene = "Level4Part2" });
        var places = new List<string>();
        host.Driver.FrameDone += d =>
        {
            if (HintKit.Current is { } kit && host.Engine.Input.IsHeld && kit.Pointing is { } at && at.Path.Contains("OilDrops") && (places.Count == 0 || places[^1] != at.Path))
            {
                places.Add(at.Path);
            }
        };
        Assert.True(new NailPartWalkthrough().Play(host.Driver));
        Assert.NotEmpty(places);
        Assert.Equal("/part2/OilDrops/oil1", places[0]);
        Assert.All(places, p => Assert.StartsWith("/part2/OilDrops/oil", p));
        Assert.True(places.Count > 1, string.Join(", ", places));
    }

    /// <summary>
    /// While the cutter or the filer is held the mark is on a nail still to do (its circle mark shown), one nail
    /// after another, never on a nail already finished nor on the middle of the hand (the next tool aside).
    /// </summary>
    [Fact]
    public void The_held_cutter_and_filer_are_shown_a_nail_still_to_do()
    {
        var host = HeadlessHost.FromFolder(AppInfo.ScenesFolder, new HostOptions { Assemblies = [typeof(AppInfo).Assembly], StartScene = "Level4Part2" });
        var places = new List<string>();
        host.Driver.FrameDone += d =>
        {
            if (HintKit.Current is { } kit && host.Engine.Input.IsHeld && kit.Pointing is { } at && at.Path.StartsWith("/part2/", StringComparison.Ordinal) && (places.Count == 0 || places[^1] != at.Path)
                && host.Engine.Input.Captured?.Name is "NailCutter" or "nailfiler")
            {
                Assert.True(at.Path.StartsWith("/part2/Circles/circle", StringComparison.Ordinal) && at.IsActiveSelf, $"the held {host.Engine.Input.Captured.Name} is shown {at.Path}");
                places.Add(at.Path);
            }
        };
        Assert.True(new NailPartWalkthrough().Play(host.Driver));
        Assert.True(places.Distinct().Count() == 5, string.Join(", ", places));
    }

    /// <summary>
    /// The frame brings the one hint kit a scene has: a second copy of its own beside it stood unused at the
    /// same path, a mark that the scene's overrides and code never reached.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scenes))]
    public void Each_scene_has_one_hint_kit(string scene)
    {
        var host = HeadlessHost.FromFolder(AppInfo.ScenesFolder, new HostOptions { Assemblies = [typeof(AppInfo).Assembly], StartScene = scene });
        host.Driver.RunFrames(1);
        Assert.Single(host.Engine.Roots, r => r.Name == "HintKit");
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Each_shipped_file_keeps_its_scene_rules(string scene)
    {
        var file = SceneList.Load(AppInfo.ScenesFolder).Find(scene)!;
        Assert.Empty(new SceneFile(scene, file.FullPath, Catalog, folder: AppInfo.ScenesFolder).CheckAll().Select(p => p.ToString()));
    }

    [Theory]
    [InlineData("Level4Part2", "a nail with three spots", "/part2/Nails/0: a nail needs exactly 4 spots, not 3")]
    [InlineData("Level4Part2", "a nail tag past the marks", "a nail's tag must be the number of its circle mark (0 to 4), not \"7\"")]
    [InlineData("Level4Part2", "a nail tool with no brush", "/FourthSet/DamageNailTool: the nail tool needs its brush \"nailToolCollider\"")]
    [InlineData("Level1", "a strip name past the pieces", "/part2/Strips/9: a strip's name must be the number of its piece")]
    [InlineData("level6", "a tab name past the grids", "/frontCanvas/Tabs/8: a tab's name must be the number of its grid (0 to 4)")]
    [InlineData("level6", "an item name past its pictures", "/frontCanvas/Grids/grid1/glasses/6: a grid item's name must be the number of its picture for \"glasses\"")]
    [InlineData("level6", "a lip colour that is no number", "/frontCanvas/LipColors/red: a lip colour's name must be the number of its picture")]
    public void A_broken_copy_is_reported_naming_the_object_at_fault(string scene, string breakage, string expected)
    {
        var root = JsonNode.Parse(File.ReadAllText(SceneList.Load(AppInfo.ScenesFolder).Find(scene)!.FullPath))!;
        JsonObject Find(params string[] path)
        {
            var list = root["objects"]!.AsArray();
            JsonObject? found = null;
            foreach (var name in path)
            {
                found = list.Single(o => o!["name"]?.GetValue<string>() == name)!.AsObject();
                list = found["children"]?.AsArray() ?? [];
            }
            return found!;
        }
        switch (breakage)
        {
            case "a nail with three spots":
                Find("part2", "Nails")["children"]!.AsArray()[0]!["children"]!.AsArray().RemoveAt(3);
                break;
            case "a nail tag past the marks":
                Find("part2", "Nails")["children"]!.AsArray()[4]!["tag"] = "7";
                break;
            case "a nail tool with no brush":
                Find("FourthSet", "DamageNailTool").Remove("children");
                break;
            case "a strip name past the pieces":
                Find("part2", "Strips", "5")["name"] = "9";
                break;
            case "a tab name past the grids":
                Find("frontCanvas", "Tabs", "3")["name"] = "8";
                break;
            case "an item name past its pictures":
                Find("frontCanvas", "Grids", "grid1", "glasses", "5")["name"] = "6";
                break;
            case "a lip colour that is no number":
                Find("frontCanvas", "LipColors", "2")["name"] = "red";
                break;
        }
        var problems = SceneFile.FromText(scene, root.ToJsonString(), Catalog).CheckAll().Select(p => p.ToString()).ToList();
        Assert.Single(problems);
        Assert.Contains(expected, problems[0], StringComparison.Ordinal);
    }

    [Fact]
    public void The_level3_fixture_binds_the_nail_part_s_start_which_arms_the_damaged_nail_and_its_extra_mask()
    {
        foreach (var (name, extra) in new[] { ("Level3", MaskInteraction.VisibleInsideMask), ("Level3b", MaskInteraction.None) })
        {
            var rig = SalonRig.Open("Level3", name, name == "Level3" ? null : t => t.Replace("\"name\": \"Level3\"", $"\"name\": \"{name}\"", StringComparison.Ordinal));
            var spots = rig.Find("/part2/DamagedNail").Children;
            rig.Play.Driver.Click("/SceneCanvas/startNails");
            rig.Seconds(SpaStages.NailPartWait - 0.04);
            Assert.False(spots[0].Get<BoxTrigger>()!.Enabled);
            rig.Frames(3);
            Assert.All(spots, s => Assert.True(s.Get<BoxTrigger>()!.Enabled && s.Get<RevealMask>()!.Enabled && s.GetChild(0).IsActiveSelf));
            Assert.Equal(MaskInteraction.VisibleInsideMask, rig.Get<SpriteRenderer>("/part2/DamagedNail").MaskInteraction);
            Assert.Equal(extra, spots[0].GetChild(1).Get<SpriteRenderer>()!.MaskInteraction);
            Assert.False(rig.Find("/Strips").IsActiveSelf || rig.Find("/WaxSpots").IsActiveSelf);
            rig.Seconds(SpaStages.ToolSetSeconds);
            Assert.Equal(SpaStages.SetIn, rig.Find("/FourthSet").WorldPosition);
        }
    }
}
