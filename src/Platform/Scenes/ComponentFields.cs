using System.Collections.Concurrent;
using System.Reflection;

namespace Playcare.Platform;

/// <summary>One member of a component that scene data can set, by its exact name.</summary>
internal sealed class FieldSlot
{
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;
    private volatile int duration;

    private FieldSlot(string name, Type type, FieldInfo? field, PropertyInfo? property, bool isEvent)
    {
        Name = name;
        Type = type;
        this.field = field;
        this.property = property;
        IsEvent = isEvent;
    }

    public string Name { get; }

    public Type Type { get; }

    /// <summary>The member holds seconds (<see cref="DurationAttribute"/>): scene data must not make it negative.</summary>
    /// <remarks>Looked up when first asked: reading a member's attributes is dear where the runtime interprets
    /// (it was a tenth of the page's first scene build), and only a negative value asks.</remarks>
    public bool IsDuration
    {
        get
        {
            // 0 not looked up yet, 1 no, 2 yes: one word, so threads sharing the slot see a whole answer.
            if (duration == 0)
            {
                duration = ((MemberInfo?)this.field ?? property)!.IsDefined(typeof(DurationAttribute), inherit: true) ? 2 : 1;
            }
            return duration == 2;
        }
    }

    /// <summary>A scene event: bound into the instance the component already holds, never assigned.</summary>
    public bool IsEvent { get; }

    public static FieldSlot? From(FieldInfo f)
    {
        if (f.FieldType == typeof(SceneEvent))
        {
            return new FieldSlot(f.Name, f.FieldType, f, null, isEvent: true);
        }
        return f.IsInitOnly || f.IsLiteral ? null : new FieldSlot(f.Name, f.FieldType, f, null, isEvent: false);
    }

    public static FieldSlot? From(PropertyInfo p)
    {
        if (p.GetIndexParameters().Length > 0 || p.GetMethod is not { IsPublic: true } && p.SetMethod is not { IsPublic: true })
        {
            return null;
        }
        if (p.PropertyType == typeof(SceneEvent) && p.GetMethod is { IsPublic: true })
        {
            return new FieldSlot(p.Name, p.PropertyType, null, p, isEvent: true);
        }
        return p.SetMethod is { IsPublic: true } ? new FieldSlot(p.Name, p.PropertyType, null, p, isEvent: false) : null;
    }

    public void Set(Component target, object? value)
    {
        if (field is not null)
        {
            field.SetValue(target, value);
        }
        else
        {
            property!.SetValue(target, value);
        }
    }

    public object? Get(Component target) => field is not null ? field.GetValue(target) : property!.GetValue(target);
}

/// <summary>
/// The members of a component type that scene data can set: public instance fields and public settable
/// properties, inherited ones included (the base <see cref="Component"/>'s own are not: its flag is the
/// file's "enabled"), and scene events held in get-only properties or readonly fields. One per type; each
/// name is looked up on its first use only, not every member of the type at once: reflecting over all of
/// them was the dearest part of the page's first scene build, where the runtime interprets.
/// </summary>
internal sealed class ComponentFields
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
    private static readonly ConcurrentDictionary<Type, ComponentFields> Cache = new();

    private readonly Type type;
    private readonly ConcurrentDictionary<string, Member> byName = new(StringComparer.Ordinal);
    private List<string>? settable;

    private ComponentFields(Type type) => this.type = type;

    /// <summary>What a name is on the type: nothing, a member that cannot be set (no slot), or a slot.</summary>
    private readonly record struct Member(bool Exists, FieldSlot? Slot);

    public static ComponentFields Of(Type type) => Cache.GetOrAdd(type, static t => new ComponentFields(t));

    public FieldSlot? Find(string name) => Look(name).Slot;

    /// <summary>A public member of this name exists but cannot be set (read-only, not a scene event).</summary>
    public bool IsReadOnly(string name) => Look(name) is { Exists: true, Slot: null };

    /// <summary>A settable member whose name differs only in case, for the "did you mean" hint.</summary>
    public string? NearName(string name) =>
        (settable ??= SettableNames(type)).FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase));

    private Member Look(string name) => byName.GetOrAdd(name, static (n, t) => Resolve(t, n), type);

    // Most derived first, so a member hidden with "new" resolves to the derived declaration; on one type a
    // field before a property, as the full list below orders them.
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = TrimmedBuilds.KeptWhole)]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = TrimmedBuilds.KeptWhole)]
    private static Member Resolve(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            var found = t.GetMember(name, MemberTypes.Field | MemberTypes.Property, Flags);
            foreach (var m in found)
            {
                if (m is FieldInfo f)
                {
                    return new Member(true, FieldSlot.From(f));
                }
            }
            foreach (var m in found)
            {
                if (m is PropertyInfo p)
                {
                    return new Member(true, FieldSlot.From(p));
                }
            }
        }
        return default;
    }

    /// <summary>Every settable name of the type, in lookup order; only a problem's hint needs them all.</summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = TrimmedBuilds.KeptWhole)]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = TrimmedBuilds.KeptWhole)]
    private static List<string> SettableNames(Type type)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var names = new List<string>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(Flags))
            {
                if (seen.Add(f.Name) && FieldSlot.From(f) is not null)
                {
                    names.Add(f.Name);
                }
            }
            foreach (var p in t.GetProperties(Flags))
            {
                if (seen.Add(p.Name) && FieldSlot.From(p) is not null)
                {
                    names.Add(p.Name);
                }
            }
        }
        return names;
    }
}
