using System.Numerics;
using Playcare.Platform;
using static Playcare.Web.PageFrame;

namespace Playcare.Web.Tests;

/// <summary>
/// What a frame tells the page changed, on a small scene of five sprites in a row (a and b under c, d and e
/// in sorting order): after one change between two frames, which items are written and with what, which
/// went, and where the page therefore repaints (the items whose drawing changed or that moved among the
/// others, and those gone). Items only placed elsewhere by others coming or going are not repainted, so a
/// change of the scene's structure repaints no more than what it shows differently.
/// </summary>
public sealed class PageFrameChangesTests
{
    private static readonly SpriteAsset Square = new("square") { PixelSize = new Vector2(100, 100) };

    private const RenderChange Repainted = RenderChange.Box | RenderChange.Color | RenderChange.Picture | RenderChange.Text
        | RenderChange.Look | RenderChange.New | RenderChange.Moved;

    [Theory]
    // change, items written (name:what, in draw order), items gone, items repainted
    [InlineData("c moves", "c:Box", "", "c")]
    [InlineData("c turns red", "c:Color", "", "c")]
    [InlineData("c shows another picture", "c:Picture", "", "c")]
    [InlineData("n comes between b and c", "n:New c:Placed d:Placed e:Placed", "", "n")]
    [InlineData("c is destroyed", "d:Placed e:Placed", "c", "c")]
    [InlineData("b is hidden", "c:Placed d:Placed e:Placed", "b", "b")]
    [InlineData("b goes over the others", "c:Placed d:Placed e:Placed b:Placed|Moved", "", "b")]
    [InlineData("e goes under the others", "e:Placed|Moved a:Placed b:Placed c:Placed d:Placed", "", "e")]
    [InlineData("an empty object comes", "", "", "")]
    [InlineData("c takes a part that draws nothing", "", "", "")]
    [InlineData("c is set its own colour again", "", "", "")]
    public void A_change_is_told_once_and_repaints_only_what_shows_differently(string change, string written, string gone, string repainted)
    {
        var (engine, sprites) = Row();
        var page = new RecordingPage();
        var frame = new PageFrame(page);
        engine.Step(1 / 60.0);
        page.Apply(frame.Write(engine));
        engine.Step(1 / 60.0);
        Assert.Equal(0, frame.Write(engine)[Header.Changed]); // nothing changed: nothing written

        var c = sprites["c"];
        switch (change)
        {
            case "c moves": c.LocalPosition += new Vector3(0.5f, 0, 0); break;
            case "c turns red": c.Get<SpriteRenderer>()!.Color = new Rgba(1, 0, 0, 1); break;
            case "c shows another picture": c.Get<SpriteRenderer>()!.Sprite = new SpriteAsset("other") { PixelSize = new Vector2(100, 100) }; break;
            case "n comes between b and c": sprites["n"] = Sprite(engine, "n", 1f, 1); break;
            case "c is destroyed": engine.Destroy(c); break;
            case "b is hidden": sprites["b"].SetActivation(false); break;
            case "b goes over the others": sprites["b"].Get<SpriteRenderer>()!.SortingOrder = 3; break;
            case "e goes under the others": sprites["e"].Get<SpriteRenderer>()!.SortingOrder = -1; break;
            case "an empty object comes": engine.CreateObject("empty"); break;
            case "c takes a part that draws nothing": c.Add<BoxTrigger>(); break;
            case "c is set its own colour again": c.Get<SpriteRenderer>()!.Color = Rgba.White; break;
            default: throw new ArgumentException(change);
        }
        engine.Step(1 / 60.0);
        var words = frame.Write(engine);

        var names = sprites.ToDictionary(s => unchecked((int)s.Value.Id * 8) + (int)RenderKind.Sprite, s => s.Key);
        var told = new List<string>();
        var drawnAgain = new List<string>();
        for (var k = 0; k < words[Header.Changed]; k++)
        {
            var item = words.Slice(HeaderWords + (k * ItemWords), ItemWords);
            var said = (RenderChange)item[Item.Changes];
            told.Add($"{names[item[Item.Id]]}:{said.ToString().Replace(", ", "|", StringComparison.Ordinal)}");
            if ((said & Repainted) != 0)
            {
                drawnAgain.Add(names[item[Item.Id]]);
            }
        }
        var went = new List<string>();
        for (var g = 0; g < words[Header.Gone]; g++)
        {
            went.Add(names[words[HeaderWords + (words[Header.Changed] * ItemWords) + (g * GoneWords)]]);
        }
        drawnAgain.AddRange(went);

        Assert.Equal(written, string.Join(' ', told));
        Assert.Equal(gone, string.Join(' ', went));
        Assert.Equal(repainted, string.Join(' ', drawnAgain.Order()));
        // And a page that takes only what it is told holds the list as it is.
        page.Apply(words);
        page.Check(frame.List, 3);
    }

    /// <summary>
    /// A scene load starts the page's tables afresh: every item the page kept is told gone, and every item of
    /// the new scene (one kept across the load too, by the same id) comes new, the gone read first.
    /// </summary>
    [Fact]
    public void A_scene_load_tells_every_kept_item_gone_and_every_item_new()
    {
        var (engine, sprites) = Row();
        var page = new RecordingPage();
        var frame = new PageFrame(page);
        engine.Step(1 / 60.0);
        page.Apply(frame.Write(engine));
        var kept = sprites["a"];
        engine.KeepAcrossLoads(kept);
        engine.Scenes.Load("row");
        engine.Step(1 / 60.0);
        engine.Step(1 / 60.0);
        var words = frame.Write(engine);

        var written = words[Header.Changed];
        Assert.Equal(5, words[Header.Gone]);
        Assert.Equal(6, written); // the five made again and the one kept
        for (var k = 0; k < written; k++)
        {
            Assert.Equal(RenderChange.New, (RenderChange)words[HeaderWords + (k * ItemWords) + Item.Changes]);
        }
        var keptId = unchecked((int)kept.Id * 8) + (int)RenderKind.Sprite;
        Assert.Contains(keptId, words.Slice(HeaderWords + (written * ItemWords), 5).ToArray());
        page.Apply(words);
        page.Check(frame.List, 3);
    }

    /// <summary>The five sprites' scene, started; its sprites by name, filled each time the scene is made.</summary>
    private static (Engine Engine, Dictionary<string, SceneObject> Sprites) Row()
    {
        var sprites = new Dictionary<string, SceneObject>();
        var engine = new Engine(new EngineOptions
        {
            Scenes = [new CodeScene("row", e =>
            {
                var cam = e.CreateObject("Main Camera");
                cam.LocalPosition = new Vector3(0, 0, -10);
                cam.Add<Camera>().IsMain = true;
                foreach (var (name, x, order) in new[] { ("a", -4f, 0), ("b", -2f, 0), ("c", 0f, 2), ("d", 2f, 2), ("e", 4f, 2) })
                {
                    sprites[name] = Sprite(e, name, x, order);
                }
            })],
        });
        engine.Start();
        return (engine, sprites);
    }

    private static SceneObject Sprite(Engine e, string name, float x, int order)
    {
        var o = e.CreateObject(name);
        o.LocalPosition = new Vector3(x, 0, 0);
        var sr = o.Add<SpriteRenderer>();
        sr.Sprite = Square;
        sr.SortingOrder = order;
        return o;
    }
}
