using System.Collections;
using Playcare.Platform;

namespace Playcare.App;

/// <summary>
/// The heartbeat pulse of the x and y scale, repeated while the component is on. Each beat waits
/// <see cref="delay"/>, grows by smooth-step to <see cref="intensity"/> times the start scale
/// (frame time × 5.5 × <see cref="animSpeed"/> per frame), shrinks back (× 2 per frame), rests 0.1 s and
/// allows the next beat.
/// </summary>
/// <remarks>
/// The beat is a routine of this component, so switching the component off lets a running beat finish;
/// deactivating the object ends it. A beat whose scale was changed from outside, or that was ended early,
/// never allows another: that component beats no more.
/// </remarks>
public sealed class HeartBeatAnimationEffect : Component
{
    private static readonly Wait Rest = Wait.Seconds(0.1f);

    public float intensity = 1.1f;

    public float animSpeed = 1f;

    /// <summary>Seconds of wait that open every beat.</summary>
    [Duration]
    public float delay;

    /// <summary>A new beat may start; set at the first start and at the end of each completed beat.</summary>
    public bool animationFlag;

    public float startScaleX;

    public float startScaleY;

    public float endScaleX;

    public float endScaleY;

    private Wait? opening;
    private float openingFor = float.NaN;
    private Beat? beat;
    private RoutineHandle beatRun;

    /// <summary>Captures the start and end scales, once.</summary>
    protected override void OnStart()
    {
        animationFlag = true;
        var s = Object.LocalScale;
        startScaleX = s.X;
        startScaleY = s.Y;
        endScaleX = startScaleX * intensity;
        endScaleY = startScaleY * intensity;
    }

    /// <summary>Starts a beat on the first frame the flag is set while the component is on.</summary>
    protected override void OnFrame()
    {
        if (!animationFlag)
        {
            return;
        }
        animationFlag = false;
        beat ??= new Beat(this);
        if (beatRun.IsRunning)
        {
            // The flag was set from outside while a beat still runs: the new one runs beside it.
            StartRoutine(new Beat(this).Restart());
            return;
        }
        beatRun = StartRoutine(beat.Restart());
    }

    /// <summary>
    /// One beat, kept and restarted for the next so that beating allocates nothing: the opening wait, the
    /// growth by smooth-step, the shrink back if the growth reached its end, and the rest that allows the next.
    /// </summary>
    private sealed class Beat(HeartBeatAnimationEffect owner) : IEnumerator
    {
        private Step step;
        private float t;
        private float r;

        private enum Step
        {
            Opening,
            Growing,
            Shrinking,
            Resting,
            Rested,
            Ended,
        }

        public object? Current { get; private set; }

        public Beat Restart()
        {
            step = Step.Opening;
            t = 0f;
            r = 0f;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            var o = owner;
            switch (step)
            {
                case Step.Opening:
                    if (o.openingFor != o.delay)
                    {
                        o.opening = Wait.Seconds(o.delay);
                        o.openingFor = o.delay;
                    }
                    Current = o.opening;
                    step = Step.Growing;
                    return true;
                case Step.Growing:
                    if (t <= 1f)
                    {
                        t += o.Time.Delta * 5.5f * o.animSpeed;
                        o.SetXY(FloatMath.SmoothStep(o.startScaleX, o.endScaleX, t), FloatMath.SmoothStep(o.startScaleY, o.endScaleY, t));
                        Current = null;
                        return true;
                    }
                    step = o.Object.LocalScale.X >= o.endScaleX ? Step.Shrinking : Step.Resting;
                    return MoveNext();
                case Step.Shrinking:
                    if (r <= 1f)
                    {
                        r += o.Time.Delta * 2f * o.animSpeed;
                        o.SetXY(FloatMath.SmoothStep(o.endScaleX, o.startScaleX, r), FloatMath.SmoothStep(o.endScaleY, o.startScaleY, r));
                        Current = null;
                        return true;
                    }
                    step = Step.Resting;
                    return MoveNext();
                case Step.Resting:
                    if (o.Object.LocalScale.X <= o.startScaleX)
                    {
                        Current = Rest;
                        step = Step.Rested;
                        return true;
                    }
                    step = Step.Ended;
                    return false;
                case Step.Rested:
                    o.animationFlag = true;
                    step = Step.Ended;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => Restart();
    }

    private void SetXY(float x, float y)
    {
        var s = Object.LocalScale;
        Object.LocalScale = new(x, y, s.Z);
    }
}
