using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>
/// The tap step's needle, in place of the pressure-wave clip: every counted tap turns the needle 15 degrees
/// back from 265, so the eight pumps leave it at 250, 235 ... 145 and the ninth tap, which ends the stage,
/// leaves it there.
/// </summary>
public static class NeedleTap
{
    /// <summary>The needle's angle (about z, degrees) before the first tap.</summary>
    public const float StartAngle = 265f;

    /// <summary>Degrees the needle turns per counted tap.</summary>
    public const float TurnPerTap = -15f;

    /// <summary>Turns the needle by one tap: the angle goes down by 15 and the needle takes it.</summary>
    public static void Turn(SceneObject? needle, ref float angle)
    {
        angle += TurnPerTap;
        if (needle is not null)
        {
            needle.LocalEuler = new Vector3(0f, 0f, angle);
        }
    }
}
