using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>
/// The germs' wobble while the germ gun sprays them: every element of the set shakes its scale by 0.5 in x
/// and y, linear, back and forth every 0.2 s, until the gun is let go or the germs are gone.
/// </summary>
public static class TargetShake
{
    private static readonly Vector3 Amount = new(0.5f, 0.5f, 0f);
    private static readonly TweenOptions Options = new() { Ease = Ease.Linear, Loop = LoopKind.PingPong };

    /// <summary>Starts the shake of every element. Allocates nothing.</summary>
    public static void Start(TargetSet set)
    {
        for (var i = 0; i < set.Count; i++)
        {
            set[i].Object.Engine.Tweens.ShakeScale(set[i].Object, Amount, 0.2f, Options);
        }
    }

    /// <summary>Stops every tween of every element.</summary>
    public static void Stop(TargetSet set)
    {
        for (var i = 0; i < set.Count; i++)
        {
            set[i].Object.Engine.Tweens.Stop(set[i].Object);
        }
    }
}
