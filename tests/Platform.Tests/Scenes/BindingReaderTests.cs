/*
 * Checks how a binding in scene data is resolved to a component, a method and an argument type.
 * The theory reads one binding and compares either the planned call, rendered as text, or the
 * single problem. The other test reads a list with good and broken entries to show that the list
 * stands or falls as a whole. Paths are resolved in the scope passed to the reader, either the
 * scene or an included part.
 */
namespace Playcare.Platform.Tests.Scenes;

/// <summary>
/// Bindings, read by the bindings reader alone over a plan put together by hand: which component and
/// overload a binding's constant chooses, and the one problem when it chooses none.
/// </summary>
public class BindingReaderTests
{
    /// <summary>
    /// The constant's type picks the overload: 1 takes Set(int) and "x" takes Set(string). A whole
    /// number also fits a float, so Scale accepts 1, but 1.5 does not fit Count(int). Without a
    /// constant, Say is bound to receive the raised value, while Set is refused because two
    /// overloads could take it. In the part's scope "/" is /A and "/tip" is /A/tip, so "/B" cannot
    /// be reached from there.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        // scope, binding, the call it makes or the one problem
        { "scene", """{ "target": "/A", "method": "Ping" }""", "/A Listener #2: Ping(None)" },
        { "scene", """{ "target": "/A", "method": "Set", "arg": 1 }""", "/A Listener #2: Set(Int) 1" },
        { "scene", """{ "target": "/A", "method": "Set", "arg": "x" }""", "/A Listener #2: Set(String) \"x\"" },
        { "scene", """{ "target": "/A", "method": "Scale", "arg": 1 }""", "/A Listener #2: Scale(Float) 1" },
        { "scene", """{ "target": "/A", "method": "Say" }""", "/A Listener #2: Say(String)" },
        { "scene", """{ "target": "/A", "method": "Pick", "arg": { "object": "/B" } }""", "/A Listener #2: Pick(Object) object" },
        { "scene", """{ "target": "/A", "method": "Show", "arg": { "object": "/A/tip" } }""", "/A Listener #2: Show(Component) /A/tip SpriteRenderer #0" },
        { "scene", """{ "target": "/B", "component": "OtherListener", "method": "Ping" }""", "/B OtherListener #1: Ping(None)" },
        { "under", """{ "target": "/", "method": "Show", "arg": { "object": "/tip" } }""", "/A Listener #2: Show(Component) /A/tip SpriteRenderer #0" },
        { "scene", """{ "target": "/A", "method": "Count", "arg": 1.5 }""", "T.scene.json: /A: Button.Click[0]: no component on \"/A\" has a method \"Count\" taking a float" },
        { "scene", """{ "target": "/A", "method": "Set" }""", "T.scene.json: /A: Button.Click[0]: \"Set\" on \"/A\" has several overloads taking an argument; give an \"arg\" to choose one" },
        { "scene", """{ "target": "/B", "method": "Ping" }""", "T.scene.json: /A: Button.Click[0]: method \"Ping\" is on several components of \"/B\" (Listener, OtherListener); name one with \"component\"" },
        { "scene", """{ "target": "/A", "method": "Say", "arg": null }""", "T.scene.json: /A: Button.Click[0]: \"arg\": null is not a constant; leave \"arg\" out to pass the raised value" },
        { "scene", """{ "target": "/A", "method": "Flag", "arg": [1] }""", "T.scene.json: /A: Button.Click[0]: no component on \"/A\" has a method \"Flag\" (its \"arg\" [1] is not a constant: a string, number, bool or { \"object\": \"/path\" })" },
        { "scene", """{ "target": "/A", "component": "Kinds", "method": "Ping" }""", "T.scene.json: /A: Button.Click[0]: Kinds has no method \"Ping\"" },
        { "under", """{ "target": "/tip", "method": "Pick", "arg": { "object": "/B" } }""", "Parts/tool.part.json, included by T.scene.json: /A: Button.Click[0].arg: no object at \"/B\" in the part (a part reaches only its own objects; the including file can set this field through \"overrides\")" },
        { "scene", """{ "target": "/A", "method": "Ping", "when": 1 }""", "T.scene.json: /A: Button.Click[0]: unknown key \"when\" in a binding (target, method, component, arg)" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_binding_calls_the_one_method_its_constant_fits(string scope, string binding, string expected)
    {
        var f = new ReaderFixture();
        // The binding is wrapped in a list of one, which is why the expected problems name
        // Click[0].
        var planned = f.Bindings.Read(ReaderFixture.Json($"[ {binding} ]"), new Where(0, "/A", "Button", "Click"), f.ScopeNamed(scope));
        Assert.Equal(expected, planned is null ? f.OnlyProblem() : f.Render(planned));
        // A plan and a problem exclude each other: a null result must come with a report, and a
        // planned call with none.
        Assert.Equal(planned is null, f.Problems.Count > 0);
    }

    /// <summary>
    /// Entry 0 names a missing object and entry 2 has no target. Reading goes on after the first
    /// failure so that both are reported, and the sound entry between them is not bound alone.
    /// </summary>
    [Fact]
    public void Every_broken_binding_of_a_list_is_reported_and_the_list_binds_none()
    {
        var f = new ReaderFixture();
        var planned = f.Bindings.Read(
            ReaderFixture.Json("""[ { "target": "/Gone", "method": "Ping" }, { "target": "/A", "method": "Ping" }, { "method": "Ping" } ]"""),
            new Where(0, "/A", "Button", "Click"), f.Scene);
        Assert.Null(planned);
        Assert.Equal(["Button.Click[0]", "Button.Click[2]"], f.Problems.Select(p => $"{p.Component}.{p.Field}"));
    }
}
