/*
 * Exercises SceneArtCheck at two levels: PictureProblem on one SVG at a time, and Check on a whole
 * scenes folder loaded through SceneList. Fixtures go through Write into a temporary folder owned
 * by the test instance. xUnit builds a new instance for each test case, so cases share no files,
 * and Dispose removes the folder after each one. The last test runs the same check over the scenes
 * the app ships with instead of fixtures.
 */
using Playcare.Platform;

namespace Playcare.Player.Tests;

/// <summary>The check of the pictures and sounds that scene files name, over small folders of fixtures.</summary>
public sealed class SceneArtCheckTests : IDisposable
{
    /// <summary>
    /// An unclosed root element, so a row appends its content and the closing tag. Its 60 by 40
    /// must agree with the size given to PictureProblem and with the sprites' sizes in the scene
    /// fixtures. The xlink prefix has to be declared here for the row with xlink:href to parse.
    /// </summary>
    private const string Open = "<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" width=\"60\" height=\"40\" viewBox=\"0 0 60 40\">";

    private readonly string folder = Directory.CreateTempSubdirectory("playcare-art-check-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Takes a name relative to the temporary folder, creates the directories in between and
    /// returns the full path, which the theory hands to PictureProblem.
    /// </summary>
    private string Write(string name, string text)
    {
        var path = Path.Combine(folder, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Each row pairs an SVG with a fragment of the expected message, or null where the picture
    /// must pass. The two passing rows pin what is tolerated: references to ids within the picture,
    /// sizes with a px suffix and a viewBox separated by commas. An embedded data: image still
    /// counts as a reference outside.
    /// </summary>
    public static TheoryData<string, string?> Pictures() => new()
    {
        { Open + "<defs><linearGradient id=\"g\"><stop offset=\"0\"/></linearGradient></defs><rect width=\"60\" height=\"40\" fill=\"url(#g)\" stroke-linejoin=\"round\"/><use href=\"#g\"/></svg>", null },
        { "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"60px\" height=\"40px\" viewBox=\"0,0,60,40\"><circle r=\"4\"/></svg>", null },
        { Open + "<script>alert(1)</script></svg>", "has a script" },
        { Open + "<rect width=\"6\" height=\"4\" onclick=\"x()\"/></svg>", "event attribute \"onclick\"" },
        { Open + "<image href=\"http://example.org/a.png\" width=\"6\" height=\"4\"/></svg>", "refers outside itself (href" },
        { Open + "<image xlink:href=\"data:image/png;base64,AAAA\" width=\"6\" height=\"4\"/></svg>", "refers outside itself (href" },
        { Open + "<rect width=\"6\" height=\"4\" style=\"fill:url(http://example.org/p.svg#x)\"/></svg>", "refers outside itself (style" },
        { Open + "<style>@import url(other.css);</style></svg>", "refers outside itself in a style" },
        { Open + "<foreignObject width=\"6\" height=\"4\"/></svg>", "foreignObject" },
        { Open + "<text x=\"1\" y=\"9\">brush</text></svg>", "has text" },
        { Open + "<filter id=\"f\"><feGaussianBlur stdDeviation=\"2\"/></filter></svg>", "has a filter" },
        { Open + "<rect width=\"6\" height=\"4\" filter=\"url(#f)\"/></svg>", "has a filter" },
        { "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"60\" height=\"40\" viewBox=\"0 0 100 100\"/>", "has viewBox \"0 0 100 100\", not the sprite's size \"0 0 60 40\"" },
        { "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 60 40\"/>", "has width \"\" and height \"\"" },
        { "<!DOCTYPE svg [<!ENTITY x \"y\">]>" + Open + "</svg>", "is unreadable" },
        { Open + "<rect>", "is unreadable" },
        { "<html/>", "is not an SVG picture" },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_picture_is_an_inert_svg_of_the_sprites_size(string svg, string? problem)
    {
        var why = SceneArtCheck.PictureProblem(Write("art/p.svg", svg), 60, 40);
        if (problem is null)
        {
            Assert.Null(why);
        }
        else
        {
            // This also fails when no problem was reported, since a null string contains nothing.
            Assert.Contains(problem, why, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_check_names_the_file_the_sprite_and_the_picture_and_a_clip_without_a_recipe()
    {
        Write("scenes.json", """{ "scenes": [ { "name": "One", "file": "One/one.scene.json" }, { "name": "Two", "file": "Two/two.scene.json" } ] }""");
        Write("One/art/good.svg", Open + "</svg>");
        // Only the viewBox holds this text, so width and height stay 60 and 40 and the viewBox
        // alone is wrong.
        Write("One/art/big.svg", Open.Replace("0 0 60 40", "0 0 80 40", StringComparison.Ordinal) + "</svg>");
        Write("Shared/art/coin.svg", Open + "<script/></svg>");
        Write("Shared/shared.part.json", """
            // a part both scenes include
            { "assets": { "sprites": { "coin": { "size": [60, 40], "picture": "Shared/art/coin.svg" } }, "audio": { "coins": {} } } }
            """);
        // Two sprites share one good picture and "plain" names none, and neither case may be
        // reported. The file gone.svg is deliberately never written.
        Write("One/one.scene.json", """
            { "assets": { "sprites": {
                "good": { "size": [60, 40], "picture": "One/art/good.svg" },
                "good2": { "size": [60, 40], "picture": "One/art/good.svg" },
                "big": { "size": [60, 40], "picture": "One/art/big.svg" },
                "gone": { "size": [60, 40], "picture": "One/art/gone.svg" },
                "plain": { "size": [60, 40] } },
              "audio": { "water": { "loop": true }, "click": {} } },
              "objects": [ { "include": "Shared/shared.part.json" } ] }
            """);
        // The include sits under a child object, so "Two" appears in the expected messages only if
        // nested includes are followed.
        Write("Two/two.scene.json", """{ "objects": [ { "name": "x", "children": [ { "include": "Shared/shared.part.json" } ] } ] }""");
        // Has recipes for water and click but not for coins, the clip the shared part declares.
        Write(SceneArtCheck.SoundBook, """{ "clips": { "water": {}, "click": {} } }""");

        var problems = string.Join("\n", SceneArtCheck.Check(SceneList.Load(folder)));

        // Comparing the joined text pins the order and number of problems as well as their
        // wording: the shared part's faults appear once each, naming both scenes.
        Assert.Equal(
            string.Join(
                "\n",
                "One/one.scene.json: assets.sprites.big.picture: \"One/art/big.svg\" has viewBox \"0 0 80 40\", not the sprite's size \"0 0 60 40\" (in scene \"One\")",
                "One/one.scene.json: assets.sprites.gone.picture: \"One/art/gone.svg\" is missing (in scene \"One\")",
                "Shared/shared.part.json: assets.sprites.coin.picture: \"Shared/art/coin.svg\" has a script (in scene \"One\", scene \"Two\")",
                "Shared/shared.part.json: assets.audio.coins: no recipe for the clip in sounds.json (in scene \"One\", scene \"Two\")"),
            problems);
    }

    [Fact]
    public void The_shipped_scenes_have_a_sound_book_with_a_recipe_for_every_clip_and_sound_pictures()
    {
        var shipped = SceneList.Load(Playcare.App.AppInfo.ScenesFolder);
        Assert.True(File.Exists(Path.Combine(shipped.Folder, SceneArtCheck.SoundBook)), "the build copies the sound book beside the scenes");
        // Turned into strings so that a failure lists the messages themselves.
        Assert.Empty(SceneArtCheck.Check(shipped).Select(p => p.ToString()));
    }
}
