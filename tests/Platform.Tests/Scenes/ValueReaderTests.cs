namespace Playcare.Platform.Tests.Scenes;

/// <summary>
/// Typed values, read by the values reader alone over a plan put together by hand: how a path is placed
/// depends on the file that wrote it, and a problem names that file.
/// </summary>
public class ValueReaderTests
{
    public static TheoryData<string, string, string, string> Cases => new()
    {
        // scope, field of Kinds, value, what it builds or the one problem
        { "scene", "obj", "\"/A/tip\"", "object /A/tip" },
        { "under", "obj", "\"/tip\"", "object /A/tip" },
        { "under", "obj", "\"/\"", "object /A" },
        { "under", "renderer", "\"/tip\"", "/A/tip SpriteRenderer #0" },
        { "scene", "other", "\"/A#1\"", "/A Kinds #1" },
        { "scene", "obj", "\"/Panel/Twin\"", "T.scene.json: /A: Kinds.obj: \"/Panel/Twin\" is ambiguous: 2 objects have that path (rename the siblings)" },
        { "in place", "obj", "\"/Panel/Twin\"", "Parts/panel.part.json, included by T.scene.json: /A: Kinds.obj: \"/Panel/Twin\" is ambiguous: 2 objects of the part have that path (rename the siblings)" },
        { "under", "obj", "\"/B\"", "Parts/tool.part.json, included by T.scene.json: /A: Kinds.obj: no object at \"/B\" in the part (a part reaches only its own objects; the including file can set this field through \"overrides\")" },
        { "in place", "obj", "\"/\"", "Parts/panel.part.json, included by T.scene.json: /A: Kinds.obj: \"/\" names the including object, and this part takes an entry's place instead of being included by one" },
        { "under", "obj", "\"tip\"", "Parts/tool.part.json, included by T.scene.json: /A: Kinds.obj: \"tip\" is not an object path (write \"/Root/Child\", relative to where the part is placed)" },
        { "scene", "obj", "\"/A/\"", "T.scene.json: /A: Kinds.obj: \"/A/\" is not an object path (write \"/Root/Child\")" },
        { "scene", "renderer", "\"/B\"", "T.scene.json: /A: Kinds.renderer: \"/B\" has no SpriteRenderer" },
        // the member's type decides the shape; a list item is named by its index
        { "scene", "maybe", "null", "null" },
        { "scene", "loop", "\"PingPong\"", "PingPong" },
        { "scene", "f", "1e39", "T.scene.json: /A: Kinds.f: 1e39 is beyond the range of a 32-bit number (about ±3.4e38)" },
        { "under", "objs", "[\"/tip\", \"/A\"]", "Parts/tool.part.json, included by T.scene.json: /A: Kinds.objs[1]: no object at \"/A\" in the part (a part reaches only its own objects; the including file can set this field through \"overrides\")" },
        { "scene", "sprite", "\"dot\"", "T.scene.json: /A: Kinds.sprite: sprite \"dot\" is not declared in assets.sprites" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_value_builds_what_its_type_and_its_files_scope_make_of_it(string scope, string field, string value, string expected)
    {
        var f = new ReaderFixture();
        var type = typeof(Kinds).GetField(field)!.FieldType;
        var planned = f.Values.Read(ReaderFixture.Json(value), type, new Where(0, "/A", "Kinds", field), typeof(Kinds), f.ScopeNamed(scope));
        Assert.Equal(expected, planned is null ? f.OnlyProblem() : f.Render(planned));
        Assert.Equal(planned is null, f.Problems.Count > 0);
    }
}
