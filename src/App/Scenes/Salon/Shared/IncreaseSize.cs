using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Scenes.Salon;

/// <summary>
/// The choice highlight of the salon grids: the pressed button grows by 0.1 on every axis while its
/// siblings take the size it had, so only the last choice stands out. Each controller keeps its own
/// <c>tempSize</c>, the size of the button it enlarged last.
/// </summary>
public static class IncreaseSize
{
    /// <summary>How much the chosen button grows on each axis.</summary>
    public const float Growth = 0.1f;

    /// <summary>
    /// Highlights <paramref name="obj"/> among the children of <paramref name="parent"/>. A button whose
    /// local scale equals <paramref name="tempSize"/> is taken for the one already enlarged and nothing
    /// changes; otherwise every child of <paramref name="parent"/> takes the button's current scale, the
    /// button grows by <see cref="Growth"/>, and <paramref name="tempSize"/> becomes its new scale.
    /// </summary>
    public static void Apply(SceneObject obj, SceneObject parent, ref Vector3 tempSize)
    {
        var size = obj.LocalScale;
        if (size == tempSize)
        {
            return;
        }
        var n = parent.ChildCount;
        for (var i = 0; i < n; i++)
        {
            parent.GetChild(i).LocalScale = size;
        }
        obj.LocalScale = size + new Vector3(Growth, Growth, Growth);
        tempSize = obj.LocalScale;
    }
}
