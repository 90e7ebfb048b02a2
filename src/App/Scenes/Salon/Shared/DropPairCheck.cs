using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Salon;

/// <summary>
/// The scene-data duty of the salon drag scripts that drop on a match (a tag for the nail art, a name for the
/// dress-up): a drop fires between any two colliders of equal tag or name as soon as one side has a physics
/// body, so a script on a body must not share its tag (or name) with the object of another body, or the two
/// would drop on each other wherever they meet. Targets, slots, grid items and spots carry no body and never
/// report each other.
/// </summary>
public static class DropPairCheck
{
    /// <summary>
    /// Fails when the checked component's object belongs to a body and another body's object with a collider
    /// carries the same tag (or name). Objects of one body never pair and are not compared.
    /// </summary>
    public static void Check(SceneDataCheck check, MatchBy by)
    {
        var own = check.Object;
        var body = BodyOf(own);
        if (body is null)
        {
            return;
        }
        var key = by == MatchBy.Tag ? own.Tag : own.Name;
        foreach (var root in own.Engine.Roots)
        {
            Visit(root);
        }

        void Visit(SceneObject o)
        {
            if (o != own && (by == MatchBy.Tag ? o.Tag : o.Name) == key && BodyOf(o) is { } other && other != body)
            {
                check.Fail(by == MatchBy.Tag ? "tag" : "name",
                    $"its body shares the {(by == MatchBy.Tag ? "tag" : "name")} \"{key}\" with {o.Path}, which has a body too: the two would drop on each other wherever they meet");
            }
            foreach (var child in o.Children)
            {
                Visit(child);
            }
        }
    }

    /// <summary>The body a collider of the object belongs to, or null when it has no collider or no body.</summary>
    private static PhysicsBody? BodyOf(SceneObject o) => o.Get<Trigger2D>()?.Body;
}
