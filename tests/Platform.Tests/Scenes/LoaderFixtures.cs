using System.Collections;
using System.Numerics;

namespace Playcare.Platform.Tests.Scenes;

/// <summary>A component with a member of every kind scene data can set.</summary>
public sealed class Kinds : Component
{
    public float f;
    public int i;
    public long l;
    public double d;
    public bool b;
    public string? s = "default";
    public Vector2 v2;
    public Vector3 v3;
    public Rgba color;
    public Ease ease;
    public LoopKind loop;
    public int? maybe = 7;
    public SceneObject? obj;
    public SpriteRenderer? renderer;
    public Kinds? other;
    public SpriteAsset? sprite;
    public AudioClipAsset? clip;
    public AnimationClipAsset? anim;
    public float[] floats = [];
    public List<SceneObject> objs = [];
    public List<string> names = [];
    public readonly SceneEvent done = new();
    public Dictionary<string, int> table = [];

    public int Computed => 1;

    public float Speed { get; set; }
}

/// <summary>Members that a derived component hides with its own of the same name.</summary>
public class Hidden : Component
{
    public int size;

    public float Weight { get; set; }
}

/// <summary>Hides a settable base field with a read-only one, and a base property with a field.</summary>
public sealed class Hider : Hidden
{
    public new int size => 1;

    public new string? Weight;
}

/// <summary>Methods for bindings to call; each call is recorded.</summary>
public sealed class Listener : Component
{
    public List<string> calls = [];

    public void Ping() => calls.Add("Ping");

    public void Say(string text) => calls.Add("Say " + text);

    public void Count(int n) => calls.Add("Count " + n);

    public void Scale(float x) => calls.Add("Scale " + x.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void Flag(bool on) => calls.Add("Flag " + on);

    public void Pick(SceneObject o) => calls.Add("Pick " + o.Path);

    public void Show(SpriteRenderer r) => calls.Add("Show " + r.Object.Path);

    public void Set(int n) => calls.Add("Set " + n);

    public void Set(string text) => calls.Add("Set " + text);

    public IEnumerator Blink()
    {
        calls.Add("Blink begins");
        yield return Wait.Seconds(0.1f);
        calls.Add("Blink ends");
    }
}

/// <summary>A second component with a method named like one of <see cref="Listener"/>'s.</summary>
public sealed class OtherListener : Component
{
    public void Ping()
    {
    }
}
