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
        StartRoutine(Beat());
    }

    private IEnumerator Beat()
    {
        if (openingFor != delay)
        {
            opening = Wait.Seconds(delay);
            openingFor = delay;
        }
        yield return opening;

        var t = 0f;
        while (t <= 1f)
        {
            t += Time.Delta * 5.5f * animSpeed;
            SetXY(FloatMath.SmoothStep(startScaleX, endScaleX, t), FloatMath.SmoothStep(startScaleY, endScaleY, t));
            yield return null;
        }

        var r = 0f;
        if (Object.LocalScale.X >= endScaleX)
        {
            while (r <= 1f)
            {
                r += Time.Delta * 2f * animSpeed;
                SetXY(FloatMath.SmoothStep(endScaleX, startScaleX, r), FloatMath.SmoothStep(endScaleY, startScaleY, r));
                yield return null;
            }
        }

        if (Object.LocalScale.X <= startScaleX)
        {
            yield return Rest;
            animationFlag = true;
        }
    }

    private void SetXY(float x, float y)
    {
        var s = Object.LocalScale;
        Object.LocalScale = new(x, y, s.Z);
    }
}
