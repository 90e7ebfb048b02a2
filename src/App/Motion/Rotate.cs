using System.Numerics;
using Playcare.Platform;

namespace Playcare.App;

/// <summary>A constant spin about the object's own z axis: <see cref="speed"/> degrees per physics step while on.</summary>
public sealed class Rotate : Component
{
    /// <summary>Degrees per physics step.</summary>
    public float speed = 1f;

    /// <summary>Every physics step while switched on and active.</summary>
    protected override void OnPhysicsStep() => Object.Turn(new Vector3(0f, 0f, speed));
}
