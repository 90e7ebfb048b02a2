using System.Numerics;

namespace Playcare.Platform;

/// <summary>
/// The offsets on one value of an object (punch and shake on the scale, shake on the position): the value
/// without them, and the value last written. The offsets are summed over one base, so that taking the last
/// one off writes the base exactly; a change made by anything else between two writes moves the base with it.
/// </summary>
internal sealed class OffsetGroup
{
    public Vector3 Base;
    public Vector3 Written;

    /// <summary>Whether an offset is on the value now.</summary>
    public bool Held;

    /// <summary>Replaces t's previous offset with a new one.</summary>
    public static void Put(Tween t, Vector3 offset)
    {
        var g = GroupOf(t);
        var current = ReadGroup(t);
        if (!g.Held)
        {
            g.Base = current;
            g.Written = current;
            g.Held = true;
        }
        else if (current != g.Written)
        {
            g.Base = current - (g.Written - g.Base);
        }
        t.Offset = offset;
        SumOffsets(t, true, out var total);
        WriteGroup(t, g, total);
    }

    /// <summary>Takes t's offset off; once no offset is left on the value, the base is written exactly.</summary>
    public static void TakeOff(Tween t)
    {
        var g = GroupOf(t);
        t.Offset = Vector3.Zero;
        if (!g.Held)
        {
            return;
        }
        var current = ReadGroup(t);
        if (current != g.Written)
        {
            g.Base = current - (g.Written - g.Base);
        }
        if (SumOffsets(t, false, out var rest))
        {
            WriteGroup(t, g, rest);
            return;
        }
        if (t.Kind == TweenKind.ShakePosition)
        {
            t.Obj.LocalPosition = g.Base;
        }
        else
        {
            t.Obj.LocalScale = g.Base;
        }
        g.Held = false;
    }

    private static OffsetGroup GroupOf(Tween t) => t.Kind == TweenKind.ShakePosition ? t.Owner.PositionOffsets : t.Owner.ScaleOffsets;

    private static Vector3 ReadGroup(Tween t) =>
        t.Kind == TweenKind.ShakePosition ? t.Obj.LocalPosition : t.Obj.LocalScale;

    /// <summary>The sum of the offsets on t's value, t's own left out if asked; false when no other tween holds one.</summary>
    private static bool SumOffsets(Tween t, bool withOwn, out Vector3 sum)
    {
        sum = Vector3.Zero;
        var others = false;
        var slots = t.Owner.Slots;
        if (t.Kind == TweenKind.ShakePosition)
        {
            others |= AddOffset(slots[(int)TweenChannel.ShakePosition], t, withOwn, ref sum);
        }
        else
        {
            others |= AddOffset(slots[(int)TweenChannel.Punch], t, withOwn, ref sum);
            others |= AddOffset(slots[(int)TweenChannel.ShakeScale], t, withOwn, ref sum);
        }
        return others;
    }

    /// <summary>Adds o's offset unless it is t's and t's own is left out; true when o is another live tween.</summary>
    private static bool AddOffset(Tween? o, Tween t, bool withOwn, ref Vector3 sum)
    {
        if (o is null || o.Removed || (o == t && !withOwn))
        {
            return false;
        }
        sum += o.Offset;
        return o != t;
    }

    private static void WriteGroup(Tween t, OffsetGroup g, Vector3 total)
    {
        var o = t.Obj;
        if (t.Kind == TweenKind.ShakePosition)
        {
            if (t.Space == Space.World)
            {
                var world = o.Parent is null ? g.Base : o.Parent.LocalToWorld(g.Base);
                o.WorldPosition = world + total;
            }
            else
            {
                o.LocalPosition = g.Base + total;
            }
        }
        else
        {
            o.LocalScale = g.Base + total;
        }
        g.Written = ReadGroup(t);
    }
}
