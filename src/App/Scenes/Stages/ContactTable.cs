using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>How a table row compares an object: by its name or by its tag (both exact, read at call time).</summary>
public enum MatchBy
{
    Name,
    Tag,
}

/// <summary>
/// One row of a trigger dispatcher's table: the dispatcher's own object name (or tag, with
/// <paramref name="OwnBy"/>), the touched object's name or tag, an optional condition on the scene controller,
/// whether the hand hint is hidden first, and the call into the controller with the touched object.
/// </summary>
public sealed record ContactRow<TScene>(
    string Own, MatchBy By, string Other, bool HidesHint, Action<TScene, SceneObject> Then, Func<TScene, bool>? When = null, MatchBy OwnBy = MatchBy.Name)
    where TScene : class
{
    /// <summary>Whether the row matches; names and tags are read now, at call time.</summary>
    public bool Matches(TScene scene, SceneObject own, SceneObject other) =>
        string.Equals(Own, Key(own, OwnBy), StringComparison.Ordinal)
        && string.Equals(Other, Key(other, By), StringComparison.Ordinal)
        && (When is null || When(scene));

    internal static string Key(SceneObject obj, MatchBy by) => by == MatchBy.Name ? obj.Name : obj.Tag;
}

/// <summary>
/// The trigger dispatcher of the game scenes: maps (own name, touched name or tag) to the controller's
/// step methods, once at contact start or on every physics step of contact. Every row of the table is run
/// in order with no else; each matching row first hides the hint where it says so, then calls in.
/// </summary>
public static class ContactTable
{
    /// <summary>Runs the table for one contact call. Allocates nothing.</summary>
    public static void Dispatch<TScene>(ContactRow<TScene>[] rows, TScene scene, HandHint? hint, SceneObject own, SceneObject other)
        where TScene : class
    {
        foreach (var row in rows)
        {
            if (!row.Matches(scene, own, other))
            {
                continue;
            }
            if (row.HidesHint)
            {
                hint?.Hide();
            }
            row.Then(scene, other);
        }
    }
}
