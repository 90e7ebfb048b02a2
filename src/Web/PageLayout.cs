using System.Globalization;
using System.Reflection;
using System.Text;
using Playcare.Platform;

namespace Playcare.Web;

/// <summary>
/// The numbers the page's scripts read the frame by, as one JSON object the page asks for once at its start:
/// the word counts and the header's and an item's word places of <see cref="PageFrame"/>, the render kinds,
/// changes, mask interactions and button flags an item carries, the input kinds <see cref="PageGame.Input"/> takes and
/// what <see cref="PageGame.Frame"/> returns. Written here once, so that no script restates them.
/// </summary>
public static class PageLayout
{
    /// <summary>
    /// The layout: <c>{"HeaderWords": 11, ..., "Header": {"Frame": 0, ...}, "Item": {...}, "Kind": {"Sprite": 0,
    /// ...}, "Change": {...}, "Mask": {...}, "Button": {...}, "Input": {...}, "Status": {...}}</c>, names as in the C# source.
    /// </summary>
    public static string Json()
    {
        var b = new StringBuilder("{");
        Number(b, "HeaderWords", PageFrame.HeaderWords);
        Number(b, "ItemWords", PageFrame.ItemWords);
        Number(b, "GoneWords", PageFrame.GoneWords);
        Number(b, "ClipWords", PageFrame.ClipWords);
        Number(b, "CueWords", PageFrame.CueWords);
        Number(b, "BurstWords", PageFrame.BurstWords);
        Table(b, "Header", Constants(typeof(PageFrame.Header)));
        Table(b, "Item", Constants(typeof(PageFrame.Item)));
        Table(b, "Cue", Constants(typeof(PageFrame.Cue)));
        Table(b, "Burst", Constants(typeof(PageFrame.Burst)));
        Table(b, "Kind", Values<RenderKind>());
        Table(b, "Change", Values<RenderChange>());
        Table(b, "Mask", Values<MaskInteraction>());
        Table(b, "Button", Values<PageFrame.ButtonFlags>());
        Table(b, "Input", Values<PageInputKind>());
        Table(b, "Status", [("Running", PageGame.Running), ("Ended", PageGame.Ended), ("Failed", PageGame.Failed)]);
        b.Length--;
        return b.Append('}').ToString();
    }

    /// <summary>The public int constants of one of <see cref="PageFrame"/>'s word tables.</summary>
    public static List<(string Name, int Value)> Constants(
        [System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicFields)] Type table)
    {
        var list = new List<(string, int)>();
        foreach (var f in table.GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (f.IsLiteral && f.FieldType == typeof(int))
            {
                list.Add((f.Name, (int)f.GetRawConstantValue()!));
            }
        }
        return list;
    }

    private static List<(string, int)> Values<T>()
        where T : struct, Enum
    {
        var list = new List<(string, int)>();
        foreach (var v in Enum.GetValues<T>())
        {
            list.Add((v.ToString(), Convert.ToInt32(v, CultureInfo.InvariantCulture)));
        }
        return list;
    }

    private static void Number(StringBuilder b, string name, int value) =>
        b.Append(CultureInfo.InvariantCulture, $"\"{name}\":{value},");

    private static void Table(StringBuilder b, string name, List<(string Name, int Value)> entries)
    {
        b.Append(CultureInfo.InvariantCulture, $"\"{name}\":{{");
        foreach (var (n, v) in entries)
        {
            b.Append(CultureInfo.InvariantCulture, $"\"{n}\":{v},");
        }
        if (entries.Count > 0)
        {
            b.Length--;
        }
        b.Append("},");
    }
}
