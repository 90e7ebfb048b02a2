using System.Collections;
using System.Numerics;

namespace Playcare.Platform.Testing;

/// <summary>
/// A scene of n objects shaped like a busy game scene: every object a sprite with an idle-pulse ping-pong
/// scale tween and a per-frame component; half carry box triggers (a tenth of them overlapping a neighbour,
/// all with a body and a contact handler); one routine per ten objects loops on 0.1 s waits.
/// Shared by the zero-allocation test and the benchmarks.
/// </summary>
public static class SyntheticScene
{
    public static CodeScene Build(int count, string name = "synthetic") => new(name, e => Populate(e, count));

    public static void Populate(Engine engine, int count)
    {
        var sprite = new SpriteAsset("dot") { PixelSize = new Vector2(50, 50) };
        var columns = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (var i = 0; i < count; i++)
        {
            var o = engine.CreateObject($"item{i}");
            // Spread on a grid one unit apart; every tenth trigger is shifted onto the next trigger of its row, so it overlaps.
            var x = i % columns;
            var y = i / columns;
            o.LocalPosition = new Vector3(x, y, 0);
            o.Add<SpriteRenderer>().Sprite = sprite;
            o.Add<Spinner>();
            if (i % 2 == 0)
            {
                var box = o.Add<BoxTrigger>();
                box.Size = new Vector2(0.5f, 0.5f);
                o.Add<PhysicsBody>();
                o.Add<ContactCounter>();
                if (i % 20 == 0)
                {
                    box.Offset = new Vector2(2f, 0f);
                }
            }
            if (i % 10 == 0)
            {
                o.Add<Ticker>();
            }
            o.Add<Pulse>();
        }
    }

    /// <summary>The same scene as a scene file, for load benchmarks.</summary>
    public static string ToJson(int count)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append("""{"assets":{"sprites":{"dot":{"size":[50,50]}}},"objects":[""");
        var columns = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (var i = 0; i < count; i++)
        {
            if (i > 0)
            {
                sb.Append(',');
            }
            sb.Append(System.Globalization.CultureInfo.InvariantCulture, $$"""{"name":"item{{i}}","pos":[{{i % columns}},{{i / columns}},0],"components":[{"type":"SpriteRenderer","Sprite":"dot"},{"type":"Spinner"}""");
            if (i % 2 == 0)
            {
                var offset = i % 20 == 0 ? ""","Offset":[2,0]""" : "";
                sb.Append($$""",{"type":"BoxTrigger","Size":[0.5,0.5]{{offset}}},{"type":"PhysicsBody"},{"type":"ContactCounter"}""");
            }
            if (i % 10 == 0)
            {
                sb.Append(""",{"type":"Ticker"}""");
            }
            sb.Append(""",{"type":"Pulse"}]}""");
        }
        sb.Append("]}");
        return sb.ToString();
    }

    /// <summary>Reads its object's placement every frame, as a glide or follow script does.</summary>
    public sealed class Spinner : Component
    {
        public float Sum;

        protected internal override void OnFrame() => Sum += Object.WorldPosition.X;
    }

    /// <summary>Starts a ping-pong scale pulse, as a waiting tool's idle pulse does.</summary>
    public sealed class Pulse : Component
    {
        protected internal override void OnStart() =>
            Engine.Tweens.ScaleTo(Object, new Vector3(1.1f, 1.1f, 1f), 1f, new TweenOptions { Ease = Ease.Linear, Loop = LoopKind.PingPong });
    }

    /// <summary>Counts its contacts.</summary>
    public sealed class ContactCounter : Component, IContactHandler
    {
        public int Steps;

        public void OnContactStep(Trigger2D other) => Steps++;
    }

    /// <summary>Loops for ever on 0.1 s waits, with one cached wait object.</summary>
    public sealed class Ticker : Component
    {
        private static readonly Wait Tenth = Wait.Seconds(0.1f);

        public int Ticks;

        protected internal override void OnStart() => StartRoutine(Loop());

        private IEnumerator Loop()
        {
            while (true)
            {
                Ticks++;
                yield return Tenth;
            }
        }
    }
}
