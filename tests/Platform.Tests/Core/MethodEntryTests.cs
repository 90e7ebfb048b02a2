using System.Collections;

namespace Playcare.Platform.Tests.Core;

public class MethodEntryTests
{
    public sealed class Callee : Component
    {
        public string Heard = "";

        public void Plain() => Heard = "plain";

        public void Words(string s) => Heard = s;

        public void Count(int n) => Heard = $"int {n}";

        public void Amount(float f) => Heard = $"float {f.ToString(System.Globalization.CultureInfo.InvariantCulture)}";

        public void Flag(bool b) => Heard = $"bool {b}";

        public void Holder(SceneObject? o) => Heard = $"object {o?.Name ?? "none"}";

        public void Partner(Callee? c) => Heard = c is null ? "no callee" : $"callee {c.Heard}";
    }

    public static TheoryData<string, ArgKind, CallArg, string> Calls => new()
    {
        { "Plain", ArgKind.None, CallArg.None, "plain" },
        { "Words", ArgKind.String, CallArg.Of("hi"), "hi" },
        { "Count", ArgKind.Int, CallArg.Of(3), "int 3" },
        { "Amount", ArgKind.Float, CallArg.Of(1.5f), "float 1.5" },
        { "Flag", ArgKind.Bool, CallArg.Of(true), "bool True" },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Methods_are_known_at_once_and_compiled_only_at_their_first_call(string name, ArgKind kind, CallArg arg, string heard)
    {
        var type = ComponentType.Of(typeof(Callee));
        var entry = type.Find(name, kind)!;
        Assert.NotNull(entry);
        var callee = new Callee();

        entry.Invoke(callee, arg);

        Assert.Equal(heard, callee.Heard);
        Assert.True(entry.IsCompiled);
    }

    [Fact]
    public void Object_and_component_arguments_arrive_typed_and_a_component_of_another_type_as_null()
    {
        var engine = new Engine(new EngineOptions());
        var box = engine.CreateObject("box");
        var type = ComponentType.Of(typeof(Callee));
        var callee = new Callee();
        var partner = new Callee { Heard = "partner" };

        type.Find("Holder", ArgKind.Object)!.Invoke(callee, CallArg.Of(box));
        Assert.Equal("object box", callee.Heard);
        type.Find("Holder", ArgKind.Object)!.Invoke(callee, CallArg.Of((SceneObject?)null));
        Assert.Equal("object none", callee.Heard);

        var entry = type.Find("Partner", ArgKind.Component)!;
        Assert.Equal(typeof(Callee), entry.ArgType);
        entry.Invoke(callee, CallArg.Of(partner));
        Assert.Equal("callee partner", callee.Heard);
        entry.Invoke(callee, CallArg.Of(new Routines()));
        Assert.Equal("no callee", callee.Heard);
    }

    public class Base : Component
    {
        public string Heard = "";

        public virtual void Ping() => Heard = "base ping";

        public void Say(string s) => Heard = "base " + s;

        public void Say(int n) => Heard = $"base int {n}";

        private void Quiet() => Heard = "base quiet";
    }

    public sealed class Derived : Base
    {
        public override void Ping() => Heard = "derived ping";

        public new void Say(int n) => Heard = $"derived int {n}";
    }

    [Theory]
    [InlineData("Ping", ArgKind.None, "derived ping")]
    [InlineData("Say", ArgKind.Int, "derived int 2")]
    [InlineData("Say", ArgKind.String, "base words")]
    [InlineData("Quiet", ArgKind.None, "base quiet")]
    public void A_name_finds_the_most_derived_declaration_of_each_shape_private_ones_too(string name, ArgKind kind, string heard)
    {
        var type = ComponentType.Of(typeof(Derived));
        var callee = new Derived();

        type.Find(name, kind)!.Invoke(callee, kind switch { ArgKind.Int => CallArg.Of(2), ArgKind.String => CallArg.Of("words"), _ => CallArg.None });

        Assert.Equal(heard, callee.Heard);
        Assert.Equal(name == "Say" ? [ArgKind.Int, ArgKind.String] : [ArgKind.None], type.Overloads(name).Select(e => e.Arg));
        Assert.False(type.HasMethod("Nope"));
        Assert.Null(type.Find("Say")); // two shapes and none without an argument
    }

    [Fact]
    public void A_routine_method_hands_back_its_routine_and_an_uncalled_one_stays_uncompiled()
    {
        var type = ComponentType.Of(typeof(Routines));
        var called = type.Find("Go")!;
        var idle = type.Find("Idle")!;

        var routine = called.Invoke(new Routines(), CallArg.None);

        Assert.True(called.ReturnsRoutine);
        Assert.IsAssignableFrom<IEnumerator>(routine);
        Assert.False(idle.IsCompiled);
    }

    public sealed class Routines : Component
    {
        public IEnumerator Go()
        {
            yield break;
        }

        public void Idle()
        {
        }
    }
}
