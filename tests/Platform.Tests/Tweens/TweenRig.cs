using System.Collections;
using System.Numerics;

namespace Playcare.Platform.Tests.Tweens;

/// <summary>An engine with no scene, stepped in 1/60 s frames whose microsecond ticks add up to whole seconds.</summary>
internal sealed class TweenRig
{
    private long frames;

    public TweenRig(int seed = 1)
    {
        Engine = new Engine(new EngineOptions { Seed = seed });
        Engine.Start();
    }

    public Engine Engine { get; }

    public TweenRunner Tweens => Engine.Tweens;

    public SceneObject Make(string name = "a", SceneObject? parent = null) => Engine.CreateObject(name, parent);

    /// <summary>Runs n frames of 1/60 s; frame k ends exactly at k/60 s (rounded to the microsecond).</summary>
    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            frames++;
            Engine.Step(SimClock.ToTicks(frames / 60.0) - SimClock.ToTicks((frames - 1) / 60.0));
        }
    }

    public int Warnings => Engine.Log.CountOf(LogLevel.Warning);

    public static TweenOptions Linear => new() { Ease = Ease.Linear };
}

/// <summary>A callback receiver: records what it is called with into a list shared by the fixture.</summary>
public sealed class Receiver : Component
{
    public List<string> Calls { get; set; } = [];

    public string Label { get; set; } = "r";

    public List<float> Values { get; } = [];

    public void OnValue(float v)
    {
        Values.Add(v);
        Calls.Add($"{Label}:step {v}");
    }

    public void Done(int n) => Calls.Add($"{Label}:done {n}");

    public void Done() => Calls.Add($"{Label}:done");

    public void Tick(float v) => Ticks++;

    public int Ticks { get; private set; }

    public void Boom(float v)
    {
        Calls.Add($"{Label}:boom {v}");
        throw new InvalidOperationException("boom");
    }

    public IEnumerator Later()
    {
        Calls.Add($"{Label}:later begins");
        yield return null;
        Calls.Add($"{Label}:later resumed");
    }
}

/// <summary>A component with no callable methods.</summary>
public sealed class Bystander : Component
{
}

internal static class Vec
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}

/// <summary>Makes a request from inside a frame (its per-frame step), once.</summary>
public sealed class RequestInFrame : Component
{
    public Action<SceneObject>? Request { get; set; }

    protected internal override void OnFrame()
    {
        var r = Request;
        Request = null;
        r?.Invoke(Object);
    }
}
