using System.Numerics;
using System.Runtime.CompilerServices;

namespace Playcare.Platform;

/// <summary>What a tween does; several kinds may share a channel.</summary>
internal enum TweenKind
{
    MoveTo,
    MoveFrom,
    ScaleTo,
    ScaleFrom,
    RotateTo,
    PunchScale,
    ShakePosition,
    ShakeScale,
    FadeTo,
    ValueTo,
}

/// <summary>
/// What each kind of tween does at its request, when it starts, at each step and at its end. The runner
/// keeps time, channels and callbacks; a new kind is its value in <see cref="TweenKind"/>, its cases here
/// and the runner's request method that names its channel.
/// </summary>
internal static class TweenKinds
{
    /// <summary>Whether the kind adds an offset to the object's value (see <see cref="OffsetGroup"/>) instead of writing it.</summary>
    public static bool IsOffset(TweenKind kind) => kind is TweenKind.PunchScale or TweenKind.ShakePosition or TweenKind.ShakeScale;

    /// <summary>
    /// Finds what the kind writes to, before any tween is replaced: a fade's sprite renderer or image. False,
    /// after one warning, when the object has nothing the kind can write.
    /// </summary>
    public static bool CanRequest(TweenKind kind, SceneObject obj, Log log, out Component? fader)
    {
        fader = null;
        if (kind != TweenKind.FadeTo)
        {
            return true;
        }
        fader = (Component?)obj.Get<SpriteRenderer>() ?? obj.Get<Image>();
        if (fader is null)
        {
            log.Warn($"Tween FadeTo on \"{obj.Path}\" ignored: no sprite renderer or image");
            return false;
        }
        return true;
    }

    /// <summary>At the request, once the tween is filled in: the "from" kinds take their given value at once and head back to where the object was.</summary>
    public static void Requested(Tween t)
    {
        if (t.Kind == TweenKind.MoveFrom)
        {
            t.End = ReadPosition(t);
            WritePosition(t, t.Value);
        }
        else if (t.Kind == TweenKind.ScaleFrom)
        {
            t.End = t.Obj.LocalScale;
            t.Obj.LocalScale = t.Value;
        }
    }

    /// <summary>Captures the start value: at the request, or when the delay has run out.</summary>
    public static void Begin(Tween t)
    {
        t.Started = true;
        var o = t.Obj;
        switch (t.Kind)
        {
            case TweenKind.MoveTo:
                t.Start = ReadPosition(t);
                t.End = t.Value;
                break;
            case TweenKind.MoveFrom:
            case TweenKind.ScaleFrom:
                t.Start = t.Value;
                break;
            case TweenKind.ScaleTo:
                t.Start = o.LocalScale;
                t.End = t.Value;
                break;
            case TweenKind.RotateTo:
                t.Start = t.Space == Space.World ? o.WorldEuler : o.LocalEuler;
                t.End = new Vector3(
                    t.Start.X + FloatMath.DeltaAngle(t.Start.X, t.Value.X),
                    t.Start.Y + FloatMath.DeltaAngle(t.Start.Y, t.Value.Y),
                    t.Start.Z + FloatMath.DeltaAngle(t.Start.Z, t.Value.Z));
                break;
            case TweenKind.PunchScale:
            case TweenKind.ShakeScale:
            case TweenKind.ShakePosition:
                t.Offset = Vector3.Zero;
                break;
            case TweenKind.FadeTo:
                t.StartValue = ReadAlpha(t.Fader);
                t.EndValue = t.ToValue;
                break;
            case TweenKind.ValueTo:
                t.StartValue = t.FromValue;
                t.EndValue = t.ToValue;
                break;
        }
    }

    /// <summary>
    /// Writes the value at progress u of the pass; backward passes run the curve with time reversed. Returns
    /// what the per-step callback gets: the new value of a value tween, the eased progress of any other kind.
    /// </summary>
    public static float Apply(Tween t, float u, bool backward, GameRandom shakes)
    {
        var e = Easing.Evaluate(t.Ease, backward ? 1f - u : u);
        var o = t.Obj;
        float stepValue = e;
        switch (t.Kind)
        {
            case TweenKind.MoveTo:
            case TweenKind.MoveFrom:
                WritePosition(t, Mix(t.Start, t.End, e));
                break;
            case TweenKind.ScaleTo:
            case TweenKind.ScaleFrom:
                o.LocalScale = Mix(t.Start, t.End, e);
                break;
            case TweenKind.RotateTo:
                WriteEuler(t, Mix(t.Start, t.End, e));
                break;
            case TweenKind.PunchScale:
                OffsetGroup.Put(t, t.Value * Easing.Evaluate(Ease.Punch, FloatMath.Clamp01(e)));
                break;
            case TweenKind.ShakePosition:
            case TweenKind.ShakeScale:
                Shake(t, u, backward, e, shakes);
                break;
            case TweenKind.FadeTo:
                WriteAlpha(t.Fader, Mix(t.StartValue, t.EndValue, e));
                break;
            case TweenKind.ValueTo:
                stepValue = Mix(t.StartValue, t.EndValue, e);
                break;
        }
        return stepValue;
    }

    /// <summary>The end of a tween without loop: writes the exact end value and returns the last per-step value.</summary>
    public static float Finish(Tween t)
    {
        var o = t.Obj;
        float stepValue = 1f;
        switch (t.Kind)
        {
            case TweenKind.MoveTo:
            case TweenKind.MoveFrom:
                WritePosition(t, t.End);
                break;
            case TweenKind.ScaleTo:
            case TweenKind.ScaleFrom:
                o.LocalScale = t.End;
                break;
            case TweenKind.RotateTo:
                WriteEuler(t, t.Value);
                break;
            case TweenKind.PunchScale:
                stepValue = 0f;
                break;
            case TweenKind.FadeTo:
                WriteAlpha(t.Fader, t.EndValue);
                break;
            case TweenKind.ValueTo:
                stepValue = t.EndValue;
                break;
        }
        return stepValue;
    }

    // Kept out of line, so that the common kinds run with a small stack frame.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Shake(Tween t, float u, bool backward, float e, GameRandom r)
    {
        // Each pass decays forward, whatever the loop kind.
        var decay = 1f - FloatMath.Clamp01(backward ? Easing.Evaluate(t.Ease, u) : e);
        var a = t.Value;
        OffsetGroup.Put(t, new Vector3(r.Range(-a.X, a.X) * decay, r.Range(-a.Y, a.Y) * decay, r.Range(-a.Z, a.Z) * decay));
    }

    private static Vector3 ReadPosition(Tween t) => t.Space == Space.World ? t.Obj.WorldPosition : t.Obj.LocalPosition;

    private static void WritePosition(Tween t, Vector3 v)
    {
        if (t.Space == Space.World)
        {
            t.Obj.WorldPosition = v;
        }
        else
        {
            t.Obj.LocalPosition = v;
        }
    }

    private static void WriteEuler(Tween t, Vector3 v)
    {
        if (t.Space == Space.World)
        {
            t.Obj.WorldEuler = v;
        }
        else
        {
            t.Obj.LocalEuler = v;
        }
    }

    private static float ReadAlpha(Component? fader) => fader switch
    {
        SpriteRenderer s => s.Color.A,
        Image i => i.Color.A,
        _ => 0f,
    };

    private static void WriteAlpha(Component? fader, float alpha)
    {
        if (fader is SpriteRenderer s && s.IsAlive)
        {
            s.Color = s.Color.WithAlpha(alpha);
        }
        else if (fader is Image i && i.IsAlive)
        {
            i.Color = i.Color.WithAlpha(alpha);
        }
    }

    private static float Mix(float a, float b, float e) => a + ((b - a) * e);

    // Per axis in float, unclamped, so that overshooting curves overshoot.
    private static Vector3 Mix(Vector3 a, Vector3 b, float e) =>
        new(a.X + ((b.X - a.X) * e), a.Y + ((b.Y - a.Y) * e), a.Z + ((b.Z - a.Z) * e));
}
