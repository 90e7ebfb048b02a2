/*
 * Checks that values with the right JSON shape but no workable meaning are reported precisely, and
 * that values just inside the limits pass. The broken cases are tables of scene text and the exact
 * message expected; each must give a single problem, so one bad value may not set off a second
 * report. Some faults are found on reading and appear in Problems, while a contradiction between
 * two fields shows up only through CheckAll. Timed and Presser, at the end, are small components
 * that give the tests a duration field and a pointer handler to name in scene text.
 */
namespace Playcare.Platform.Tests.Scenes;

/// <summary>Values of the right shape that cannot work: each is one problem naming file, object and field.</summary>
public class SceneValueCheckTests
{
    public static TheoryData<string, string> Objects => new()
    {
        // numbers past their type's range are not "the wrong shape"
        { """{ "name": "A", "components": [ { "type": "Kinds", "f": 1e39 } ] }""", "T.scene.json: /A: Kinds.f: 1e39 is beyond the range of a 32-bit number (about ±3.4e38)" },
        { """{ "name": "A", "components": [ { "type": "Kinds", "d": -1e400 } ] }""", "T.scene.json: /A: Kinds.d: -1e400 is beyond the range of a 64-bit number (about ±1.8e308)" },
        { """{ "name": "A", "components": [ { "type": "Kinds", "v3": [1, 4e38] } ] }""", "T.scene.json: /A: Kinds.v3: 4e38 is beyond the range of a 32-bit number (about ±3.4e38)" },
        { """{ "name": "A", "pos": [1e39, 0] }""", "T.scene.json: /A: pos: 1e39 is beyond the range of a 32-bit number (about ±3.4e38)" },
        // durations
        { """{ "name": "A", "components": [ { "type": "ParticleEmitter", "Lifetime": -0.5 } ] }""", "T.scene.json: /A: ParticleEmitter.Lifetime: a duration in seconds must be 0 or more, got -0.5" },
        { """{ "name": "A", "components": [ { "type": "Timed", "seconds": -1 } ] }""", "T.scene.json: /A: Timed.seconds: a duration in seconds must be 0 or more, got -1" },
        // pressed or hit objects scaled to nothing
        { """{ "name": "A", "scale": [0, 1], "components": [ { "type": "BoxTrigger" } ] }""", "T.scene.json: /A: scale: zero in x, so the object's collider BoxTrigger can never be pressed or hit" },
        { """{ "name": "A", "scale": [1, 0, 1], "children": [ { "name": "B" }, { "name": "C", "components": [ { "type": "Presser" } ] } ] }""", "T.scene.json: /A: scale: zero in y, so /A/C's pointer handler Presser can never be pressed or hit" },
        // text the reader cannot hand over
        { """{ "name": "A\ud800" }""", "T.scene.json: /(object 0): name: the text holds half of a UTF-16 surrogate pair (an unpaired \\uD800-\\uDFFF escape); write the character itself or both halves" },
        { """{ "name": "A", "components": [ { "type": "Kinds", "names": ["ok", "\udc00x"] } ] }""", "T.scene.json: /A: Kinds.names[1]: the text holds half of a UTF-16 surrogate pair (an unpaired \\uD800-\\uDFFF escape); write the character itself or both halves" },
    };

    [Theory]
    [MemberData(nameof(Objects))]
    public void A_value_that_cannot_work_gives_its_one_precise_problem(string objects, string expected)
    {
        var file = SceneFileTests.FromObjects(objects);
        Assert.Equal(expected, Assert.Single(file.Problems).ToString());
        // A single problem is enough to make the whole file unsound.
        Assert.False(file.IsSound);
    }

    /// <summary>
    /// These rows are whole files, since the faults lie outside any object. A size of 1e39 is
    /// reported as out of range for its number type, not as a sprite above 8192 pixels, so that the
    /// file still gives one problem.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "T", "objects": [] }""", "T.scene.json: objects: the list of objects is empty: the scene would open empty")]
    [InlineData("""{ "name": "T" }""", "T.scene.json: objects: the file has no \"objects\": the scene would open empty")]
    [InlineData("""{ "name": "T", "assets": { "sprites": { "big": { "size": [40000, 25000] } } }, "objects": [ { "name": "A" } ] }""", "T.scene.json: assets.sprites.big.size: a sprite may be at most 8192 pixels on a side, got [40000, 25000]")]
    [InlineData("""{ "name": "T", "assets": { "sprites": { "big": { "size": [1e39, 2] } } }, "objects": [ { "name": "A" } ] }""", "T.scene.json: assets.sprites.big.size: 1e39 is beyond the range of a 32-bit number (about ±3.4e38)")]
    public void A_file_that_cannot_work_gives_its_one_precise_problem(string json, string expected)
    {
        var file = SceneFile.FromText("T", json, SceneFileTests.Catalog);
        Assert.Equal(expected, Assert.Single(file.Problems).ToString());
    }

    [Fact]
    public void Sound_values_at_the_edges_pass()
    {
        // Each value sits on the allowed side of a limit: a scale of zero on an object that takes
        // no presses, a slider whose minimum equals its maximum, a duration of 0, 3.4e38 just
        // below the largest 32-bit number, and a sprite exactly 8192 wide. The second name writes
        // both halves of a surrogate pair, which is the same character as the first.
        var file = SceneFileTests.FromObjects("""
            { "name": "A", "scale": [0, 0, 0], "components": [ { "type": "SpriteRenderer" } ] },
            { "name": "B", "scale": [0.5, 2], "components": [ { "type": "BoxTrigger" }, { "type": "Presser" }, { "type": "Slider", "MinValue": 1, "MaxValue": 1 },
              { "type": "Timed", "seconds": 0 }, { "type": "Kinds", "f": 3.4e38, "names": ["😀", "\ud83d\ude00"] } ] }
            """, """{ "sprites": { "wide": { "size": [8192, 1] } } }""");
        Assert.Empty(file.Problems);
        // The further checks must pass as well: the slider's range is not looked at by Problems.
        Assert.Empty(file.CheckAll());
    }

    [Fact]
    public void A_lone_surrogate_is_reported_where_it_stands_and_the_files_other_problems_with_it()
    {
        var file = SceneFileTests.FromObjects("""
            { "name": "A", "tag": "x\ud800", "components": [ { "type": "Kinds", "f": "fast" } ] },
            { "name": "B", "components": [ { "type": "Nope" } ] }
            """);
        // The order is not that of the file. The tag of A and the unknown type on B come first,
        // and the bad field value on A follows, although A stands before B.
        Assert.Equal(
            [("/A", "", "tag"), ("/B", "Nope", ""), ("/A", "Kinds", "f")],
            file.Problems.Select(p => (p.ObjectPath, p.Component, p.Field)));
        // The broken escape must be an ordinary problem with a place, not a general failure that
        // hides the others.
        Assert.DoesNotContain(file.Problems, p => p.Message.Contains("loader failed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_slider_whose_minimum_exceeds_its_maximum_fails_the_check()
    {
        var file = SceneFileTests.FromObjects("""{ "name": "Bar", "components": [ { "type": "Slider", "MinValue": 2, "MaxValue": 1 } ] }""");
        // Each bound is a valid number on its own, so reading finds nothing; only the check that
        // compares the two sees that 2 is above 1.
        Assert.Empty(file.Problems);
        Assert.Equal(
            ["T.scene.json: /Bar: Slider.MinValue: 2 is above MaxValue 1: the range would be empty"],
            file.CheckAll().Select(p => p.ToString()));
    }
}

/// <summary>A component with a duration of its own.</summary>
public sealed class Timed : Component
{
    /// <summary>
    /// The attribute is what makes a negative value in a scene file a problem: -1 is refused and 0
    /// is accepted. Without it the field would be an ordinary number.
    /// </summary>
    [Duration]
    public float seconds = 1f;
}

/// <summary>A component that takes presses.</summary>
public sealed class Presser : Component, IPointerHandler
{
    /// <summary>
    /// The handlers are empty because the tests never press anything; implementing the interface is
    /// enough for the zero-scale check to count the object as one that takes presses.
    /// </summary>
    public void OnPointerPress()
    {
    }

    public void OnPointerDrag()
    {
    }

    public void OnPointerRelease()
    {
    }
}
