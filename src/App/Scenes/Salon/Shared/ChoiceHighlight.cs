using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Scenes.Salon;

/// <summary>
/// The choice highlight of the salon scenes' tabs and choice buttons: the pressed button grows a little above
/// its siblings, which all take its former size. Each controller keeps its own last enlarged scale.
/// </summary>
public static class ChoiceHighlight
{
    /// <summary>How much the chosen button grows on each axis.</summary>
    public static readonly Vector3 Growth = new(0.1f, 0.1f, 0.1f);

    /// <summary>
    /// <c>IncreaseSize</c>: unless <paramref name="button"/>'s local scale already equals
    /// <paramref name="tempSize"/> (it is the enlarged one), every child of <paramref name="parent"/> takes the
    /// button's current local scale, the button then grows by <see cref="Growth"/>, and
    /// <paramref name="tempSize"/> becomes its new scale. Allocates nothing.
    /// </summary>
    public static void IncreaseSize(SceneObject button, SceneObject parent, ref Vector3 tempSize)
    {
        var scale = button.LocalScale;
        if (FloatMath.NearlyEqual(scale, tempSize))
        {
            return;
        }
        var n = parent.ChildCount;
        for (var i = 0; i < n; i++)
        {
            parent.GetChild(i).LocalScale = scale;
        }
        button.LocalScale = scale + Growth;
        tempSize = button.LocalScale;
    }
}
