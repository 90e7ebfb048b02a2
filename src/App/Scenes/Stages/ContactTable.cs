using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>How a table row compares an object: by its name or by its tag (both exact, read at call time).</summary>
public enum MatchBy
{
    Name,
    Tag,
}

/// <summary>
/// One row of a trigger dispatcher's table: the dispatcher's own object name (or tag, with <c>OwnBy</c>),
/// the touched object's name or tag, an optional condition on the scene controller, whether the hand hint
/// is hidden first, and the call into the controller with the touched object (or with both objects).
/// </summary>
public sealed record ContactRow<TScene>
    where TScene : class
{
    private readonly Action<TScene, SceneObject>? withOther;
    private readonly Action<TScene, SceneObject, SceneObject>? withBoth;

    /// <summary>A row whose call gets the touched object.</summary>
    public ContactRow(string Own, MatchBy By, string Other, bool HidesHint, Action<TScene, SceneObject> Then, Func<TScene, bool>? When = null, MatchBy OwnBy = MatchBy.Name)
        : this(Own, By, Other, HidesHint, When, OwnBy) => withOther = Then;

    /// <summary>A row whose call gets the dispatcher's own object and then the touched one.</summary>
    public ContactRow(string Own, MatchBy By, string Other, bool HidesHint, Action<TScene, SceneObject, SceneObject> Then, Func<TScene, bool>? When = null, MatchBy OwnBy = MatchBy.Name)
        : this(Own, By, Other, HidesHint, When, OwnBy) => withBoth = Then;

    private ContactRow(string own, MatchBy by, string other, bool hidesHint, Func<TScene, bool>? when, MatchBy ownBy)
    {
        this.Own = own;
        this.By = by;
        this.Other = other;
        this.HidesHint = hidesHint;
        this.When = when;
        this.OwnBy = ownBy;
    }

    public string Own { get; }

    public MatchBy By { get; }

    public string Other { get; }

    public bool HidesHint { get; }

    public Func<TScene, bool>? When { get; }

    public MatchBy OwnBy { get; }

    /// <summary>Set on a row that pairs alike objects: it matches when both objects' names (or tags) are equal, whatever they are.</summary>
    public MatchBy? Alike { get; private init; }

    /// <summary>
    /// A row that matches when the dispatcher's own object and the touched one have the same name (or tag,
    /// by <paramref name="same"/>): a drag preview meeting the slot of its own name. Its call gets both objects.
    /// </summary>
    public static ContactRow<TScene> Alikes(MatchBy same, bool hidesHint, Action<TScene, SceneObject, SceneObject> then, Func<TScene, bool>? when = null) =>
        new("", same, "", hidesHint, then, when, same) { Alike = same };

    /// <summary>Whether the row matches; names and tags are read now, at call time.</summary>
    public bool Matches(TScene scene, SceneObject own, SceneObject other) =>
        (Alike is { } same
            ? string.Equals(Key(own, same), Key(other, same), StringComparison.Ordinal)
            : string.Equals(Own, Key(own, OwnBy), StringComparison.Ordinal) && string.Equals(Other, Key(other, By), StringComparison.Ordinal))
        && (When is null || When(scene));

    /// <summary>Makes the row's call.</summary>
    public void Call(TScene scene, SceneObject own, SceneObject other)
    {
        withOther?.Invoke(scene, other);
        withBoth?.Invoke(scene, own, other);
    }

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
            row.Call(scene, own, other);
        }
    }
}

/// <summary>
/// One scene's dispatcher tables: the contact-start rows, the contact-step rows, and how the scene's hand
/// hint is reached. Declared once per scene as a static readonly value.
/// </summary>
public sealed record ContactRules<TScene>(ContactRow<TScene>[] OnStart, ContactRow<TScene>[] EveryStep, Func<TScene, HandHint?> Hint)
    where TScene : class;

/// <summary>
/// The trigger dispatcher of every scene, held by the scene's dispatcher component (or by a drag script
/// that dispatches its own contacts) by composition. It reaches the controller through a
/// <see cref="SceneLink{TScene}"/>; with no controller registered a contact does nothing. Contact end is
/// never dispatched.
/// </summary>
public sealed class ContactCore<TScene>(Registration<TScene> controller, ContactRules<TScene> rules)
    where TScene : Component
{
    private readonly SceneLink<TScene> scene = new(controller);

    /// <summary>Contact start: the contact-start rows, once per contact.</summary>
    public void Start(SceneObject own, SceneObject other)
    {
        if (scene.Value is { } s)
        {
            ContactTable.Dispatch(rules.OnStart, s, rules.Hint(s), own, other);
        }
    }

    /// <summary>Every physics step of contact: the contact-step rows.</summary>
    public void Step(SceneObject own, SceneObject other)
    {
        if (scene.Value is { } s)
        {
            ContactTable.Dispatch(rules.EveryStep, s, rules.Hint(s), own, other);
        }
    }
}
