namespace Playcare.Platform.Tests;

public class SmokeTests
{
    [Fact]
    public void An_engine_steps_a_frame()
    {
        var engine = new Engine();
        engine.Step(1 / 60.0);
        Assert.Equal(1, engine.Clock.Frame);
    }
}
