namespace Playcare.Platform.Tests.Physics;

public class CanEverPairTests
{
    /// <summary>
    /// Builds a scene from "name:parts" entries ('/'-separated paths for children). Parts: B body, T trigger,
    /// t disabled trigger, i inactive object, ? the object asked about (else the first).
    /// </summary>
    private static bool Ask(params string[] entries)
    {
        SceneObject? asked = null;
        var e = new Engine(new EngineOptions
        {
            Scenes =
            [
                new CodeScene("s", eng =>
                {
                    foreach (var entry in entries)
                    {
                        var (path, parts) = (entry.Split(':')[0], entry.Split(':')[1]);
                        var names = path.Split('/');
                        var parent = names.Length > 1 ? eng.FindPath("/" + string.Join('/', names[..^1])) : null;
                        var o = eng.CreateObject(names[^1], parent);
                        if (parts.Contains('B'))
                        {
                            o.Add<PhysicsBody>();
                        }
                        if (parts.Contains('T') || parts.Contains('t'))
                        {
                            o.Add<BoxTrigger>().Enabled = parts.Contains('T');
                        }
                        if (parts.Contains('i'))
                        {
                            o.SetActivation(false);
                        }
                        if (parts.Contains('?') || asked is null)
                        {
                            asked = o;
                        }
                    }
                }),
            ],
        });
        e.Start();
        return ContactTracker.CanEverPair(asked!);
    }

    [Theory]
    [InlineData(false, "a:", "b:BT")] // no collider of its own
    [InlineData(false, "a:T", "b:T")] // no body anywhere
    [InlineData(true, "a:T", "b:BT")]
    [InlineData(true, "a:T", "b:BTi")] // inactive objects may be activated later
    [InlineData(true, "a:t", "b:Bt")] // so may disabled colliders be switched on
    [InlineData(false, "a:T", "b:B")] // a body without a collider reports nothing
    [InlineData(true, "a:BT", "b:T")]
    [InlineData(false, "a:BT", "a/tip:T")] // only colliders of its own body
    [InlineData(true, "tool:B", "tool/a:T?", "other:T")] // the body on an ancestor
    [InlineData(false, "tool:B", "tool/a:T?", "tool/b:T")]
    [InlineData(true, "a:BT", "a/inner:BT")] // a nested body is a body of its own
    [InlineData(true, "box:", "box/a:T?", "holder:B", "holder/b:T")]
    public void Reports_whether_an_object_colliders_could_ever_pair(bool expected, params string[] entries)
    {
        Assert.Equal(expected, Ask(entries));
    }
}
