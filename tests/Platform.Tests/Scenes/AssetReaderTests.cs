/*
 * Feeds small JSON blocks of sprites, audio clips and animations to the assets reader and compares
 * what it declares and reports. A case is judged as one string: the declared assets written out by
 * a local formatter, then the problems, parted by bars. A second test reads several blocks into
 * one reader, where the order of the reads decides which declaration wins.
 */
using System.Globalization;

namespace Playcare.Platform.Tests.Scenes;

/// <summary>
/// Assets, read by the assets reader alone: what each declares, and that a broken key is one problem while
/// the asset is still declared, so that fields naming it do not each report it again.
/// </summary>
public class AssetReaderTests
{
    /// <summary>
    /// A missing or broken key falls back to its default while sound keys beside it are kept: a
    /// sprite is 100 by 100 pixels at 100 per unit with a centred pivot, and a sound or animation
    /// lasts 1 second. The limit of 8192 pixels is itself allowed. A broken event is dropped and
    /// its clip stays, which leaves nothing after "1 s:". When nothing is declared the expected
    /// text starts with the bar, since the empty first part is still joined.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        // assets, then what is declared and the problems
        { """{ "sprites": { "dot": {} } }""", "sprite dot 100x100 ppu 100 pivot 0.5,0.5 rect" },
        { """{ "sprites": { "dot": { "size": [8192, 1], "ppu": 50, "pivot": [0, 1], "shape": "ellipse", "picture": "a/b.svg" } } }""", "sprite dot 8192x1 ppu 50 pivot 0,1 ellipse a/b.svg" },
        { """{ "sprites": { "dot": { "size": [0, 5], "label": "d" } } }""", "sprite dot 100x100 ppu 100 pivot 0.5,0.5 rect | T.scene.json: assets.sprites.dot.size: expected [width, height] in pixels, both above 0, got [0, 5]" },
        { """{ "sprites": { "dot": { "size": [9000, 5] } } }""", "sprite dot 100x100 ppu 100 pivot 0.5,0.5 rect | T.scene.json: assets.sprites.dot.size: a sprite may be at most 8192 pixels on a side, got [9000, 5]" },
        { """{ "sprites": { "dot": { "picture": "../b.svg" } } }""", "sprite dot 100x100 ppu 100 pivot 0.5,0.5 rect | T.scene.json: assets.sprites.dot.picture: picture \"../b.svg\" must stay inside the scenes folder (no \"..\", \".\" or empty parts)" },
        { """{ "sprites": { "dot": { "picture": "b.png" } } }""", "sprite dot 100x100 ppu 100 pivot 0.5,0.5 rect | T.scene.json: assets.sprites.dot.picture: picture \"b.png\" must be an .svg file" },
        { """{ "audio": { "pop": { "length": 0.5, "loop": true } } }""", "audio pop 0.5 s loop" },
        { """{ "audio": { "pop": { "length": -1 } } }""", "audio pop 1 s | T.scene.json: assets.audio.pop.length: expected seconds, 0 or more, got -1" },
        // events in time order; "2" is an int argument, "2.0" a float one
        { """{ "animations": { "wave": { "events": [ { "time": 0.5, "method": "Ping" }, { "time": 0.2, "method": "Count", "arg": 2 }, { "time": 0.3, "method": "Scale", "arg": 2.0 } ] } } }""", "animation wave 1 s: 0.2 Count(Int 2), 0.3 Scale(Float 2), 0.5 Ping()" },
        { """{ "animations": { "wave": { "length": 1, "events": [ { "time": 2, "method": "Ping" }, { "time": 0.5 } ] } } }""", "animation wave 1 s: | T.scene.json: assets.animations.wave.events[0].time: expected a time from 0 to the clip's length 1, got 2 | T.scene.json: assets.animations.wave.events[1]: the event has no \"method\"" },
        { """{ "fonts": {}, "audio": [] }""", " | T.scene.json: assets.fonts: unknown asset kind \"fonts\" (sprites, audio, animations) | T.scene.json: assets.audio: expected an object of named assets, got []" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_asset_is_declared_with_what_it_gives_and_the_defaults_for_the_rest(string assets, string expected)
    {
        var f = new ReaderFixture();
        f.Assets.Read(ReaderFixture.Json(assets), f.Scene);
        Assert.Equal(expected, string.Join(" | ", [Declared(f.Assets), .. f.Problems.Select(p => p.ToString())]));
    }

    /// <summary>
    /// The first declaration of a name wins and later ones are passed over without a problem. The
    /// scene must therefore be read first: "dot" keeps the scene's label, and "badge" keeps that of
    /// the first part to bring it.
    /// </summary>
    [Fact]
    public void A_part_declares_only_the_assets_the_scene_has_not()
    {
        var f = new ReaderFixture();
        f.Assets.Read(ReaderFixture.Json("""{ "sprites": { "dot": { "label": "scene" } } }"""), f.Scene);
        f.Assets.Read(ReaderFixture.Json("""{ "sprites": { "dot": { "label": "part" }, "badge": { "label": "part" } } }"""), f.Under);
        f.Assets.Read(ReaderFixture.Json("""{ "sprites": { "badge": { "label": "second part" } } }"""), f.InPlace);
        Assert.Equal(("scene", "part"), (f.Assets.Sprites["dot"].Label, f.Assets.Sprites["badge"].Label));
        Assert.Empty(f.Problems);
    }

    /// <summary>
    /// Writes sprites, then audio, then animations, whatever their order in the JSON. The wording
    /// must match the expected strings exactly, down to the spaces.
    /// </summary>
    private static string Declared(AssetReader assets)
    {
        var all = new List<string>();
        foreach (var (name, s) in assets.Sprites)
        {
            all.Add($"sprite {name} {N(s.PixelSize.X)}x{N(s.PixelSize.Y)} ppu {N(s.PixelsPerUnit)} pivot {N(s.Pivot.X)},{N(s.Pivot.Y)} {s.Shape}{(s.Picture.Length > 0 ? " " + s.Picture : "")}");
        }
        foreach (var (name, a) in assets.Audio)
        {
            all.Add($"audio {name} {N(a.Length)} s{(a.Loop ? " loop" : "")}");
        }
        foreach (var (name, a) in assets.Animations)
        {
            // Events are written in stored order, not sorted here, so the case with times 0.5,
            // 0.2, 0.3 proves that the reader sorts them.
            all.Add($"animation {name} {N(a.Length)} s:{string.Concat(a.Events.Select((e, i) => $"{(i > 0 ? "," : "")} {N(e.Time)} {e.Method}({Arg(e)})"))}");
        }
        return string.Join("; ", all);

        // The kind is written with the value because 2 and 2.0 both print as "2"; only "Int" or
        // "Float" tells them apart. An event without an argument gives empty brackets.
        static string Arg(AnimationEventSpec e) => !e.HasArg ? "" : e.Arg.Kind switch
        {
            ArgKind.Int => $"Int {e.Arg.Int}",
            ArgKind.Float => $"Float {N(e.Arg.Float)}",
            var kind => kind.ToString(),
        };

        // Under a culture with a decimal comma, 0.5 would print as "0,5" and fail the comparison.
        static string N(float v) => v.ToString(CultureInfo.InvariantCulture);
    }
}
