using Playcare.Platform;

namespace Playcare.App;

/// <summary>
/// Helpers of the frame components' scene-data checks (<see cref="ISceneDataCheck"/>), which the loader and
/// <c>playcare check</c> run on a freshly built scene. They read only; they change nothing.
/// </summary>
internal static class FrameChecks
{
    /// <summary>Calls <paramref name="each"/> for every object of the scene whose button binds <paramref name="method"/> on <paramref name="target"/>.</summary>
    public static void ForEachButtonCalling(Component target, string method, Action<SceneObject> each) =>
        ForEachBinding(target, method, (o, _) => each(o));

    /// <summary>
    /// Calls <paramref name="each"/> for every object of the scene whose button binds <paramref name="method"/> on
    /// <paramref name="target"/>, with the binding's bound call (its constant argument included), once per button.
    /// </summary>
    public static void ForEachBinding(Component target, string method, Action<SceneObject, BoundCall> each)
    {
        foreach (var root in target.Engine.Roots)
        {
            Visit(root);
        }

        void Visit(SceneObject o)
        {
            var button = o.Get<Button>();
            if (button is not null)
            {
                foreach (var call in button.Click.Calls)
                {
                    if (call.Target == target && call.Method.Name == method)
                    {
                        each(o, call);
                        break;
                    }
                }
            }
            foreach (var c in o.Children)
            {
                Visit(c);
            }
        }
    }

    /// <summary>Every sound button bound to this controller's <c>SoundSwitch</c> must carry the image its pictures go on.</summary>
    public static void SoundButtonsHaveImages(SceneDataCheck check) =>
        ForEachButtonCalling(check.Component, "SoundSwitch", b =>
        {
            if (!b.Has<Image>())
            {
                check.Fail("SoundSwitch", $"the sound button {b.Path} needs an Image for the sound pictures");
            }
        });

    /// <summary>Whether any object of the scene carries a component of kind T.</summary>
    public static bool SceneHas<T>(Engine engine) where T : class
    {
        foreach (var root in engine.Roots)
        {
            if (root.GetInTree<T>() is not null)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Fails a picture list shorter than <paramref name="count"/>, or with an unset entry.</summary>
    public static void NeedsEntries<T>(SceneDataCheck check, string field, T?[] list, int count, string why) where T : class
    {
        if (list.Length < count)
        {
            check.Fail(field, $"has {list.Length} entr{(list.Length == 1 ? "y" : "ies")}, needs {count}: {why}");
            return;
        }
        for (var i = 0; i < list.Length; i++)
        {
            if (list[i] is null)
            {
                check.Fail(field, $"entry {i} is not set");
            }
        }
    }
}
