using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>What the dental scenes' drag rows do alike, so each table's row stays one call.</summary>
public static class DragRows
{
    /// <summary>The hint at an object of a chain, skipped where the scene data leaves it out.</summary>
    public static void HintAt(HandHint hint, SceneObject? target, float dx, float dy)
    {
        if (target is not null)
        {
            hint.At(target, dx, dy);
        }
    }

    /// <summary>The collider of the set's element at <paramref name="index"/> on; an index past the set arms nothing.</summary>
    public static void ColliderAt(TargetSet set, int index)
    {
        if (index >= 0 && index < set.Count)
        {
            set[index].SetCollider(true);
        }
    }
}
