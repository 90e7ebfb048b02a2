/*
 * Checks the shipped cake scene files in three ways: they load with no rule broken, a deliberately
 * damaged copy is reported with the right object and reason, and a full walkthrough plays them
 * with the right coins. The damage is done in memory: ProblemsWith parses level5 to JSON, Break
 * changes one thing in it with the help of Object and Component, and the result is built and
 * checked from text, so the file on disk stays as it is. The walkthrough instead runs the whole
 * scenes folder in a headless host.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Playcare.App.Scenes.Cake;
using Playcare.Platform;

namespace Playcare.App.Tests.Cake;

/// <summary>The shipped "level5" and "CakeMaking5" files: sound, within the scene rules, and played through both halves.</summary>
public class CakeSceneFileTests
{
    private static readonly ComponentCatalog Catalog = new(AppInfo.Assembly);

    private static string ShippedPath(string scene) => SceneList.Load(AppInfo.ScenesFolder).Find(scene)!.FullPath;

    [Theory]
    [InlineData("level5")]
    [InlineData("CakeMaking5")]
    public void The_shipped_scene_file_loads_and_keeps_the_scene_rules(string scene) =>
        Assert.Empty(new SceneFile(scene, ShippedPath(scene), Catalog).CheckAll());

    /// <summary>The shipped level5 with one change made to its objects, checked as the loader checks it.</summary>
    private static IEnumerable<string> ProblemsWith(Action<JsonNode> change)
    {
        // Comments are skipped because the JSON parser rejects them by default, and one in the
        // scene file would otherwise stop the test before the check.
        var root = JsonNode.Parse(File.ReadAllText(ShippedPath("level5")), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        change(root);
        // The result is lazy, so the problems are turned into text only as the caller enumerates
        // them; the caller here takes a list at once.
        return SceneFile.FromText("level5", root.ToJsonString(), Catalog).CheckAll().Select(p => p.ToString());
    }

    /// <summary>
    /// Walks the tree one name at a time, taking the first object of that name at each level:
    /// "/Cutters/1" finds "Cutters" among the root's objects, then "1" among its children. A name
    /// that is not there makes First throw, so a fault aimed at a renamed object fails loudly
    /// instead of changing nothing.
    /// </summary>
    private static JsonNode Object(JsonNode root, string path)
    {
        var level = root["objects"]!.AsArray();
        JsonNode? at = null;
        foreach (var name in path.Trim('/').Split('/'))
        {
            at = level.First(o => o?["name"]?.GetValue<string>() == name)!;
            level = at["children"]?.AsArray() ?? [];
        }
        return at!;
    }

    private static JsonObject Component(JsonNode obj, string type) =>
        obj["components"]!.AsArray().First(c => c?["type"]?.GetValue<string>() == type)!.AsObject();

    /// <summary>
    /// The first string is the key that Break switches on, the second a part of the problem text
    /// expected from the check. A new row needs a case of the same name in Break; without one the
    /// scene stays whole and the expected problem is not found.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "cutter misnamed", "/Cutters/5: item 1 of itemP must be named \"1\" and tagged \"pot\"" },
        { "drop place shown", "/Cutters/places/2: a drop place is tagged \"Finish\" and starts hidden" },
        { "looping rub sound", "/ToolSounds/rubSound: loops" },
        { "live mask spot", "/dollCake/creamSpots/s3: a spot of maskCream1 is tagged \"mask\"" },
        { "live glue", "/glue: a tool needs a box collider that starts off" },
        { "glitter on the screen", "/glitter: a tool must start off the screen" },
        { "missing voice", "/Voices: the sound bank needs its voice line mixSpeakSound" },
        { "shapes moved", "/Shapes/shape1: hangs under a parent that is not at the origin" },
        { "missing clip", "/table: its animation needs the clip \"granderAni\"" },
        { "tab misnamed", "/CakeCanvas/tabs/12: a button of decgridIn1 must be named by a number below 9" },
    };

    private static void Break(JsonNode root, string fault)
    {
        switch (fault)
        {
            case "cutter misnamed":
                // The controller's itemP entry is changed along with the name, so that the
                // reference still finds its object and the naming rule is what the check reports.
                Object(root, "/Cutters/1")["name"] = "5";
                Component(Object(root, "/Controller"), "level5")["itemP"]![1] = "/Cutters/5";
                break;
            case "drop place shown":
                Object(root, "/Cutters/places/2").AsObject().Remove("active");
                break;
            case "looping rub sound":
                root["assets"]!["audio"]!["rub"]!["loop"] = true;
                break;
            case "live mask spot":
                Component(Object(root, "/dollCake/creamSpots/s3"), "CircleTrigger").Remove("enabled");
                break;
            case "live glue":
                // This collider setting is written under the object's "overrides", keyed by
                // component and property, and not in a component of its own.
                Object(root, "/glue")["overrides"]!["BoxTrigger.enabled"] = true;
                break;
            case "glitter on the screen":
                Object(root, "/glitter")["pos"] = new JsonArray(-1.2, -4.68, 0);
                break;
            case "missing voice":
                Component(Object(root, "/Voices"), "SoundManager23").Remove("mixSpeakSound");
                break;
            case "shapes moved":
                Object(root, "/Shapes")["pos"] = new JsonArray(0.5, 0, 0);
                break;
            case "missing clip":
                var clips = Component(Object(root, "/table"), "ClipAnimator")["Clips"]!.AsArray();
                // JsonArray.Remove compares nodes by reference, so the node itself has to be
                // looked up first; a new node with the same text would remove nothing.
                clips.Remove(clips.First(c => c!.GetValue<string>() == "granderAni"));
                break;
            case "tab misnamed":
                // "12" still reads as a number, so this breaks the upper bound of the rule and not
                // its demand for a number.
                Object(root, "/CakeCanvas/tabs/3")["name"] = "12";
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_scene_check_names_the_object_of_a_broken_duty(string fault, string expected)
    {
        var problems = ProblemsWith(root => Break(root, fault)).ToList();
        // Looks for the expected text among the problems instead of comparing the whole list, as
        // one change may break more than one rule.
        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(null, 5, 12)]
    [InlineData(30, 35, 42)]
    public void The_walkthrough_decorates_for_five_coins_then_bakes_for_seven_and_the_oven_leads_back_to_decorate(int? stored, int afterDecorating, int atEnd)
    {
        // With nothing stored the total runs 0, 5, 12; with 30 stored it runs 30, 35, 42. The
        // second row shows that the scenes add to the child's coins and do not overwrite them.
        var store = new KeyValueStore();
        if (stored is { } v)
        {
            store.SetInt("TotalCoins", v);
        }
        var host = HeadlessHost.FromFolder(AppInfo.ScenesFolder, new HostOptions { Assemblies = [AppInfo.Assembly], StartScene = "level5", Store = store });
        // Stays null if the "replay" stage is never reported, which fails the comparison below
        // instead of passing for a total of 0.
        int? atReplay = null;
        host.Driver.StageStarted += (_, stage) =>
        {
            if (stage == "replay")
            {
                atReplay = store.GetInt("TotalCoins");
            }
        };
        Assert.True(new CakeWalkthrough().Play(host.Driver), $"the walkthrough stopped in stage \"{host.Driver.Stage}\"");
        Assert.Equal(afterDecorating, atReplay);
        Assert.Equal(atEnd, store.GetInt("TotalCoins"));
        // The bake left "cakeBaked" at 6, so the next visit decorates the cake, and the oven's button opened
        // the cake scene again straight away, with no menu between.
        Assert.Equal(level5.AfterNextScene, store.GetInt(level5.BakedKey));
        Assert.Equal(level5.ThisScene, host.Engine.Scenes.ActiveName);
        Assert.Empty(host.Engine.Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Text));
    }
}
