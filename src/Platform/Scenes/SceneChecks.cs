using System.Globalization;
using System.Text.Json;
using static Playcare.Platform.SceneJson;

namespace Playcare.Platform;

/// <summary>
/// Checks of scene data that has the right shape but cannot work: durations below zero, scenes with no
/// objects, pressable objects scaled to nothing, and animation events that no component can take.
/// </summary>
internal static class SceneChecks
{
    /// <summary>A member that holds seconds refuses a negative number.</summary>
    public static void Duration(FieldSlot slot, JsonElement v, Where at, string file, SceneProblemList problems)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var seconds) && seconds < 0 && slot.IsDuration)
        {
            problems.Add(file, at, $"a duration in seconds must be 0 or more, got {Describe(v)}");
        }
    }

    /// <summary>A scene with no objects would open as an empty screen.</summary>
    public static void HasObjects(JsonElement root, string file, SceneProblemList problems)
    {
        if (!root.TryGetProperty("objects", out var objects))
        {
            problems.Add(file, "", "", "objects", "the file has no \"objects\": the scene would open empty");
        }
        else if (objects.ValueKind == JsonValueKind.Array && objects.GetArrayLength() == 0)
        {
            problems.Add(file, "", "", "objects", "the list of objects is empty: the scene would open empty");
        }
    }

    /// <summary>
    /// An object scaled to zero in x or y (by its own scale or an ancestor's) can never be pressed or hit:
    /// its collider has no area and its pointer handler no place. Reported once per zero scale, naming the
    /// first such object below it.
    /// </summary>
    public static void HitScales(List<NodePlan> nodes, string file, SceneProblemList problems)
    {
        for (var i = 0; i < nodes.Count; i++)
        {
            if (nodes[i].Scale is not { } s || (s.X != 0f && s.Y != 0f))
            {
                continue;
            }
            var axis = s.X == 0f ? "x" : "y";
            for (var j = i; j < nodes.Count; j++)
            {
                if (!IsWithin(j, i) || HitKind(nodes[j]) is not { } kind)
                {
                    continue;
                }
                var who = j == i ? "the object's" : $"{nodes[j].Path}'s";
                problems.Add(file, nodes[i].Path, "", "scale", $"zero in {axis}, so {who} {kind} can never be pressed or hit");
                break;
            }
        }

        bool IsWithin(int node, int ancestor)
        {
            for (var n = node; n >= 0; n = nodes[n].Parent)
            {
                if (n == ancestor)
                {
                    return true;
                }
            }
            return false;
        }

        static string? HitKind(NodePlan node)
        {
            foreach (var c in node.Components)
            {
                if (typeof(IPointerHandler).IsAssignableFrom(c.Type))
                {
                    return $"pointer handler {c.TypeName}";
                }
                if (typeof(Trigger2D).IsAssignableFrom(c.Type))
                {
                    return $"collider {c.TypeName}";
                }
            }
            return null;
        }
    }

    /// <summary>
    /// An animation clip given to a <see cref="ClipAnimator"/> calls each of its events' methods on the
    /// animator's object: one of its components must have it, taking the event's argument. Reported in
    /// the file that wrote the object.
    /// </summary>
    public static void AnimationEvents(List<NodePlan> nodes, List<(int Node, AnimationClipAsset Clip, Where At)> clips, SceneProblemList problems)
    {
        foreach (var (node, clip, at) in clips)
        {
            foreach (var ev in clip.Events)
            {
                var kind = ev.HasArg ? ev.Arg.Kind : ArgKind.None;
                var any = false;
                foreach (var c in nodes[node].Components)
                {
                    if (ComponentType.Of(c.Type).Find(ev.Method, kind) is not null)
                    {
                        any = true;
                        break;
                    }
                }
                if (!any)
                {
                    var taking = kind == ArgKind.None ? "" : $" taking {kind.ToString().ToLowerInvariant()}";
                    problems.Add(nodes[node].File, at, $"animation \"{clip.Name}\" calls \"{ev.Method}\"{taking} at {ev.Time.ToString(CultureInfo.InvariantCulture)} s, which no component on \"{nodes[node].Path}\" has");
                }
            }
        }
    }
}
