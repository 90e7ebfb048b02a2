using System.Numerics;
using Playcare.Platform.Testing;

namespace Playcare.Platform.Tests.Physics;

/// <summary>Records every contact call it gets as "start self&lt;other" / "step self&lt;other", in one shared list.</summary>
public sealed class ContactRecorder : Component, IContactHandler
{
    public List<string> Calls { get; set; } = [];

    public int Starts { get; private set; }

    public int Steps { get; private set; }

    /// <summary>Runs after a start call is recorded.</summary>
    public Action<ContactRecorder, Trigger2D>? AfterStart { get; set; }

    /// <summary>Runs after an each-step call is recorded.</summary>
    public Action<ContactRecorder, Trigger2D>? AfterStep { get; set; }

    public void OnContactStart(Trigger2D other)
    {
        Starts++;
        Calls.Add($"start {Object.Name}<{other.Object.Name}");
        AfterStart?.Invoke(this, other);
    }

    public void OnContactStep(Trigger2D other)
    {
        Steps++;
        Calls.Add($"step {Object.Name}<{other.Object.Name}");
        AfterStep?.Invoke(this, other);
    }
}

/// <summary>Counts trace events of the kinds the contact tracker emits.</summary>
public sealed class TraceRecorder : ITraceSink
{
    public List<TraceEvent> Events { get; } = [];

    public void Record(in TraceEvent e)
    {
        if (e.Kind is TraceKind.ColliderSwitch or TraceKind.ContactStart)
        {
            Events.Add(e);
        }
    }
}

/// <summary>A small world built in code: objects with box or circle triggers, bodies and recorders.</summary>
public sealed class ContactWorld
{
    public ContactWorld()
    {
        Engine = new Engine();
        Engine.Start();
        Play = new SceneRig(Engine);
    }

    public Engine Engine { get; }

    /// <summary>The shared stepping fixture on this world, one physics step per frame.</summary>
    public SceneRig Play { get; }

    /// <summary>Every recorder's calls, in delivery order.</summary>
    public List<string> Calls { get; } = [];

    public BoxTrigger Box(string name, float x, float y, bool body = false, float size = 1f, SceneObject? parent = null, bool record = true)
    {
        var o = Engine.CreateObject(name, parent);
        o.LocalPosition = new Vector3(x, y, 0);
        if (body)
        {
            o.Add<PhysicsBody>();
        }
        var box = o.Add<BoxTrigger>();
        box.Size = new Vector2(size, size);
        if (record)
        {
            o.Add<ContactRecorder>().Calls = Calls;
        }
        return box;
    }

    public static ContactRecorder Recorder(Trigger2D t) => t.Object.Get<ContactRecorder>()!;

    /// <summary>One frame of 0.02 s: exactly one physics step.</summary>
    public void Step(int frames = 1) => Play.Frames(frames);

    /// <summary>Runs one step and returns the calls it made.</summary>
    public string[] StepCalls()
    {
        Calls.Clear();
        Step();
        return [.. Calls];
    }
}
