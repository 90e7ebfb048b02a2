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
        StartRoutine(beat.Again());
    }

    /// <summary>
    /// One beat, kept and started again for the next so that beating allocates nothing: the opening wait, the
    /// growth by smooth-step, the shrink back if the growth reached its end, and the rest that allows the next.
    /// </summary>
    private sealed class Beat(HeartBeatAnimationEffect owner) : KeptRoutine
    {
        private const int Opening = 0;
        private const int Growing = 1;
        private const int Shrinking = 2;
        private const int Resting = 3;
        private const int Rested = 4;
        private const int Ended = 5;

        private float t;
        private float r;

        /// <summary>The body for the next beat; a beat asked for while one still runs gets one of its own.</summary>
        public Beat Again()
        {
            var body = Take<Beat>();
            body.t = 0f;
            body.r = 0f;
            return body;
        }

        protected override KeptRoutine Twin() => new Beat(owner);

        public override bool MoveNext()
        {
            var o = owner;
            switch (Step)
            {
                case Opening:
                    if (o.openingFor != o.delay)
                    {
                        o.opening = Wait.Seconds(o.delay);
                        o.openingFor = o.delay;
                    }
                    Current = o.opening;
                    Step = Growing;
                    return true;
                case Growing:
                    if (t <= 1f)
                    {
                        t += o.Time.Delta * 5.5f * o.animSpeed;
                        o.SetXY(FloatMath.SmoothStep(o.startScaleX, o.endScaleX, t), FloatMath.SmoothStep(o.startScaleY, o.endScaleY, t));
                        Current = null;
                        return true;
                    }
                    Step = o.Object.LocalScale.X >= o.endScaleX ? Shrinking : Resting;
                    return MoveNext();
                case Shrinking:
                    if (r <= 1f)
                    {
                        r += o.Time.Delta * 2f * o.animSpeed;
                        o.SetXY(FloatMath.SmoothStep(o.endScaleX, o.startScaleX, r), FloatMath.SmoothStep(o.endScaleY, o.startScaleY, r));
                        Current = null;
                        return true;
                    }
                    Step = Resting;
                    return MoveNext();
                case Resting:
                    if (o.Object.LocalScale.X <= o.startScaleX)
                    {
                        Current = Rest;
                        Step = Rested;
                        return true;
                    }
                    Step = Ended;
                    return false;
                case Rested:
                    o.animationFlag = true;
                    Step = Ended;
                    return false;
                default:
                    return false;
            }
        }
    }

    private void SetXY(float x, float y)
    {
        var s = Object.LocalScale;
        Object.LocalScale = new(x, y, s.Z);
    }
}
