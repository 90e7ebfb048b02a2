namespace Playcare.Platform.Tests.Hosting;

/// <summary>Greets on its first start and, after some frames, asks for the next scene.</summary>
public sealed class SampleGreeter : Component
{
    public string greeting = "";
    public string next = "";
    public int framesBeforeNext;
    public AudioSource? sound;

    /// <summary>When set, written as an error line at the start: a game that fails on its way.</summary>
    public string fault = "";

    private int frames;

    protected internal override void OnStart()
    {
        Engine.Log.Info(greeting);
        if (fault.Length > 0)
        {
            Engine.Log.Error(fault);
        }
    }

    protected internal override void OnFrame()
    {
        if (++frames == framesBeforeNext && next.Length > 0)
        {
            Engine.Scenes.Load(next);
        }
    }
}

/// <summary>Plays the sample scene: the greeting appears, then the greeter leads on to the second scene.</summary>
public sealed class SampleWalkthrough : IWalkthrough
{
    public string Scene => "Sample";

    public float ExpectedSeconds => 0.5f;

    public bool Play(PlayerDriver driver)
    {
        driver.Mark("greeting");
        if (!driver.RunUntil(() => driver.Engine.Log.Lines.Contains("Hello from Sample"), 1f))
        {
            return false;
        }
        driver.Mark("next scene");
        return driver.RunUntil(() => driver.Engine.Scenes.ActiveName == "Second", 1f)
            && driver.RunUntil(() => driver.Engine.Log.Lines.Contains("Arrived in Second"), 1f);
    }
}

/// <summary>A walkthrough that waits for something that never comes.</summary>
public sealed class StuckWalkthrough : IWalkthrough
{
    public string Scene => "Stuck";

    public bool Play(PlayerDriver driver) => driver.RunUntil(() => false, 0.5f);
}
