/*
 * Checks the shipped scene file in two ways: by its own rules and by playing it. For the rules,
 * CheckChanged makes one fault in a parsed copy, finding the object to change with At, and the
 * test looks for the problem text that names it. For play, a headless host runs the walkthrough to
 * the level-up panel and the tests read the coins, the log and the stage reached. The shipped file
 * is only read, so the tests do not affect one another through it.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Playcare.App.Scenes.Makeup;
using Playcare.Platform;

namespace Playcare.App.Tests.Makeup;

/// <summary>The shipped "level4" scene file: sound, within its rules, and played to the level-up panel by its walkthrough.</summary>
public class MakeupSceneFileTests
{
    private static string ShippedPath => SceneList.Load(AppInfo.ScenesFolder).Find("level4")!.FullPath;

    private static ComponentCatalog Catalog => new(typeof(AppInfo).Assembly);

    /// <summary>
    /// The caller keeps the store, so it can set the coins before the run and read them after it.
    /// </summary>
    private static HeadlessHost Host(KeyValueStore store) =>
        HeadlessHost.FromFolder(AppInfo.ScenesFolder, new HostOptions { Assemblies = [typeof(AppInfo).Assembly], StartScene = "level4", Store = store });

    /// <summary>The object of the scene file's tree at a path, with the list that holds it.</summary>
    private static (JsonArray List, JsonObject Object) At(JsonNode scene, string path)
    {
        // Walks one name at a time: for "/Face/lidSpots" the first pass searches the root list for
        // Face, and the second moves to Face's children. The list returned is the one holding the
        // last object, so a sibling can be added to it.
        var list = scene["objects"]!.AsArray();
        JsonObject? found = null;
        foreach (var name in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (found is not null)
            {
                list = found["children"]!.AsArray();
            }
            // Single throws when a name is missing or stands twice among its siblings, so a
            // mistyped path fails here and not as a missing problem later.
            found = list.Select(o => o!.AsObject()).Single(o => (string?)o["name"] == name);
        }
        return (list, found!);
    }

    /// <summary>
    /// Parses the file anew, applies the change in memory, and checks the result as scene text.
    /// Comments are skipped because the file may hold them and the parser would otherwise refuse.
    /// </summary>
    private static IEnumerable<string> CheckChanged(Action<JsonNode> change)
    {
        var scene = JsonNode.Parse(File.ReadAllText(ShippedPath), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        change(scene);
        return SceneFile.FromText("level4", scene.ToJsonString(), Catalog).CheckAll().Select(p => p.ToString());
    }

    [Fact]
    public void The_shipped_scene_file_loads_and_keeps_its_rules()
    {
        // Even one problem fails this test, which also gives the fault tests a sound file to start
        // from.
        Assert.Empty(new SceneFile("level4", ShippedPath, Catalog).CheckAll());
    }

    /// <summary>A further button beside a shipped one, with a name its handler cannot use as an index.</summary>
    [Theory]
    [InlineData("/MakeupCanvas/girlBtns/1", "2", "girlBtnPresss must be named by a number below 2")]
    [InlineData("/MakeupCanvas/gridParent/gridBtns/9", "11", "decgridIn1 must be named by a number below 11")]
    [InlineData("/MakeupCanvas/gridParent/gridBtns/10", "x", "nailPolishBtnPress must be named by a number below 11")]
    [InlineData("/MakeupCanvas/gridParent/grid7/items/3", "4", "changeDec7 must be named by a number below 4")]
    [InlineData("/MakeupCanvas/gridParent/grid2/items/0", "-1", "changeDec2 must be named by a number below 4")]
    [InlineData("/MakeupCanvas/gridParent/nailGrid/items/4", "5", "NailColorSelect must be named by a number below 5")]
    public void The_check_rejects_a_button_whose_name_is_no_index_of_what_its_handler_reads(string beside, string name, string expected)
    {
        var problems = CheckChanged(scene =>
        {
            // The copy keeps the handler of the button it came from and differs only in name.
            // Beside girl button "1", for example, a copy named "2" is out of range, as the
            // handler takes numbers below 2.
            var (list, button) = At(scene, beside);
            var copy = button.DeepClone().AsObject();
            copy["name"] = name;
            list.Add(copy);
        });
        var parent = beside[..beside.LastIndexOf('/')];
        // The problem must name the added button by its new path and not the shipped one it was
        // copied from.
        Assert.Contains(problems, p => p.Contains($"{parent}/{name}: a button of {expected}", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("/Face/lidSpots/spot2", "tag", "Untagged", "/Face/lidSpots/spot2: a spot of maskMakeUp2 is tagged \"mask\"")]
    [InlineData("/Brushes/brushLash/brushCollider5", "name", "tip", "/Brushes/brushLash: a brush's first child is its tip \"brushCollider5\"")]
    [InlineData("/Face/lipSpots/spot1", "active", true, "/Face/lipSpots/spot1: a spot of maskMakeUp3 starts hidden")]
    public void The_check_names_the_object_that_breaks_a_scene_rule(string path, string key, object value, string expected)
    {
        var problems = CheckChanged(scene =>
        {
            var (_, obj) = At(scene, path);
            // The value comes as an object because the cases mix strings and a boolean; it is
            // written by its actual type, so true becomes a JSON boolean and not text.
            obj[key] = System.Text.Json.JsonSerializer.SerializeToNode(value);
        });
        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void The_check_rejects_a_photo_flash_control_that_is_hidden_at_the_start()
    {
        // Adds the grid panel to the list of items hidden at the start, held by the Controller's
        // first component; the panel's own entry is left alone.
        var problems = CheckChanged(scene =>
            At(scene, "/Controller").Object["components"]![0]!["HideItems"]!.AsArray().Add("/MakeupCanvas/gridParent"));
        Assert.Contains(problems, p => p.Contains("/MakeupCanvas/gridParent: a photo-flash control must be shown at the start", StringComparison.Ordinal));
    }

    /// <summary>Layout faults a child would meet, each made in the shipped file, with the problem the check names.</summary>
    [Theory]
    [InlineData("tick shown", "/MakeupCanvas/gridParent/tickBtnDec: the finishing tick starts hidden")]
    [InlineData("thin brush", "/Brushes/brushLiner: a finger presses this: its short side is 26 CSS px")]
    [InlineData("flat band", "/MakeupCanvas/toolGrid/content/slot3/0: a finger presses this: its short side is 21.7 CSS px")]
    [InlineData("still hint", "/handIndi: clip \"handIndiMakeUp3\" moves the hand")]
    [InlineData("hint elsewhere", "/handIndi: clip \"handIndiMakeUp6\" ends its path at")]
    public void The_check_names_a_layout_fault(string fault, string expected)
    {
        var problems = CheckChanged(scene =>
        {
            var clips = scene["assets"]!["animations"]!;
            // Each case makes one fault, and any name not listed falls to the last branch, which
            // serves "hint elsewhere".
            switch (fault)
            {
                case "tick shown":
                    At(scene, "/MakeupCanvas/gridParent/tickBtnDec").Object["active"] = true;
                    break;
                case "thin brush":
                    // The shorter side decides: 0.6 of 0.6 × 1.9 is reported as 26 CSS px, and in
                    // the next case 60 of 120 × 60 as 21.7.
                    At(scene, "/Brushes/brushLiner").Object["overrides"]!["BoxTrigger.Size"] = new JsonArray(0.6, 1.9);
                    break;
                case "flat band":
                    At(scene, "/MakeupCanvas/toolGrid/content/slot3/0").Object["overrides"]!["BoxTrigger.Size"] = new JsonArray(120, 60);
                    break;
                case "still hint":
                    // Only the clip's events go; the clip itself stays, so the problem can name
                    // it.
                    clips["handIndiMakeUp3"]!.AsObject().Remove("events");
                    break;
                default:
                    // The eyebrow's hint walking to the lips.
                    clips["handIndiMakeUp6"] = clips["handIndiMakeUp3"]!.DeepClone();
                    break;
            }
        });
        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>The end panel leaves the finished face in view: none of the face's painted places, nor its accessories, lies under it.</summary>
    [Fact]
    public void The_level_up_panel_leaves_the_finished_face_in_view()
    {
        var rig = MakeupRig.Ready();
        // Opens the panel directly, without playing the stages before it.
        rig.Scene.levelUpCall();
        rig.Frames(1);
        var panel = rig.Get<UiRect>("/Canvas/levelUp");
        Assert.True(panel.Object.IsActiveInTree);
        var places = new List<SceneObject> { rig.Find("/Face"), rig.Find("/Face/dec9"), rig.Find("/Face/dec10") };
        for (var k = 1; k <= 6; k++)
        {
            places.AddRange(rig.Scene.MaskSet(k).Select(o => o!));
        }
        // Each place is tested by its centre point against the panel's rectangle.
        Assert.All(places, p => Assert.False(panel.Contains(new Vector2(p.WorldPosition.X, p.WorldPosition.Y)), $"{p.Path} lies under the level-up panel"));
    }

    [Theory]
    [InlineData(null, 5)]
    [InlineData(7, 12)]
    public void A_full_run_reaches_the_level_up_panel_and_adds_exactly_five_coins(int? stored, int expected)
    {
        var store = new KeyValueStore();
        // With null nothing is stored, so the run starts without the key and must end at 5; a
        // stored 7 must end at 12.
        if (stored is { } v)
        {
            store.SetInt("TotalCoins", v);
        }
        var host = Host(store);
        // Held from the start: once the dress-up scene is built, the walkthrough's last press leaves "level4".
        var shown = host.Driver.Get<Text>("/Canvas/TotalCoins");
        Assert.True(new MakeupWalkthrough().Play(host.Driver), $"the walkthrough stopped in stage \"{host.Driver.Stage}\"");
        Assert.Equal(expected, store.GetInt("TotalCoins"));
        Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), shown.Value);
        var notes = host.Engine.Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Text).ToList();
        // Everything above Info level is compared as a whole list: nothing may be logged when
        // "level6" is among the scenes, and otherwise exactly this one note.
        Assert.Equal(host.Engine.Scenes.Contains("level6") ? [] : ["Scene \"level6\" is not in this build: the button leaves everything as it is"], notes);
    }

    [Fact]
    public void A_full_run_stops_at_the_stage_whose_contact_rule_is_broken()
    {
        // Renames the eyebrow brush's tip wherever its quoted name stands in the text, so the
        // brush moves as before but its touch is no longer recognised.
        var json = File.ReadAllText(ShippedPath).Replace("\"brushCollider6\"", "\"brushCollider9\"", StringComparison.Ordinal);
        var file = SceneFile.FromText("level4", json, Catalog);
        var host = new HeadlessHost([file], new HostOptions { Assemblies = [typeof(AppInfo).Assembly], StartScene = "level4", Store = new KeyValueStore() });
        var ex = Assert.Throws<DriverException>(() => new MakeupWalkthrough().Play(host.Driver));
        // The stage is the one the driver was in when it threw, which shows that the run got as
        // far as the eyebrow before it stopped.
        Assert.Equal("eyebrow", host.Driver.Stage);
        Assert.Contains("/Brushes/brushEyebrow", ex.Message, StringComparison.Ordinal);
    }
}
