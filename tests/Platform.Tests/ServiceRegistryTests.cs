namespace Playcare.Platform.Tests;

public class ServiceRegistryTests
{
    private interface IThing;

    private sealed class Thing : IThing;

    [Fact]
    public void Services_are_kept_by_the_type_they_were_set_as_and_null_removes_them()
    {
        var engine = new Engine();
        Assert.Null(engine.Services.Get<IThing>());
        var thing = new Thing();
        engine.Services.Set<IThing>(thing);
        Assert.Same(thing, engine.Services.Get<IThing>());
        Assert.Null(engine.Services.Get<Thing>());
        engine.Services.Set<IThing>(null);
        Assert.Null(engine.Services.Get<IThing>());
        Assert.Null(new Engine().Services.Get<IThing>()); // per engine
    }
}
