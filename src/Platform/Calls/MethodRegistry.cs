using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Playcare.Platform;

/// <summary>The kind of the one argument a method called by name may take.</summary>
public enum ArgKind
{
    None,
    String,
    Int,
    Float,
    Bool,
    Object,
    Component,
}

/// <summary>An argument for a call by name. A value type, so passing one allocates nothing.</summary>
public readonly record struct CallArg(ArgKind Kind, string? Text = null, int Int = 0, float Float = 0, bool Bool = false, SceneObject? Obj = null, Component? Comp = null)
{
    public static readonly CallArg None = default;

    public static CallArg Of(string value) => new(ArgKind.String, Text: value);

    public static CallArg Of(int value) => new(ArgKind.Int, Int: value);

    public static CallArg Of(float value) => new(ArgKind.Float, Float: value);

    public static CallArg Of(bool value) => new(ArgKind.Bool, Bool: value);

    public static CallArg Of(SceneObject? value) => new(ArgKind.Object, Obj: value);

    public static CallArg Of(Component? value) => new(ArgKind.Component, Comp: value);
}

/// <summary>One method of a component type that can be called by name.</summary>
/// <remarks>
/// The entry is made when its name is first looked up, from the method's signature alone; the invoker is
/// built at the method's first call. Most methods of most types are never called in a run, and building
/// them all up front was a third of a scene's start-up.
/// </remarks>
public sealed class MethodEntry
{
    private readonly MethodInfo method;
    private Func<Component, CallArg, object?>? invoker;

    internal MethodEntry(MethodInfo method, ArgKind arg, Type? argType, bool returnsRoutine)
    {
        this.method = method;
        Name = method.Name;
        Arg = arg;
        ArgType = argType;
        ReturnsRoutine = returnsRoutine;
    }

    public string Name { get; }

    public ArgKind Arg { get; }

    /// <summary>For object and component arguments, the declared parameter type.</summary>
    public Type? ArgType { get; }

    /// <summary>The method returns a routine; a binding starts it on its component.</summary>
    public bool ReturnsRoutine { get; }

    /// <summary>Whether the invoker has been built (the method has been called, or <see cref="Invoker"/> read).</summary>
    internal bool IsCompiled => Volatile.Read(ref invoker) is not null;

    /// <summary>The call, built on first use; two threads racing here build it twice and keep one.</summary>
    internal Func<Component, CallArg, object?> Invoker
    {
        get
        {
            var f = Volatile.Read(ref invoker);
            if (f is null)
            {
                f = Compile(method, Arg, ArgType);
                f = Interlocked.CompareExchange(ref invoker, f, null) ?? f;
            }
            return f;
        }
    }

    /// <summary>Calls the method; the result is the routine for routine methods, else null.</summary>
    public object? Invoke(Component target, in CallArg arg) => Invoker(target, arg);

    /// <summary>
    /// An open-instance delegate over the method's declaring type, in a wrapper that casts the target and reads
    /// the argument: a call is a few delegate calls and allocates nothing (a routine's own body aside). No code
    /// is generated at run time, so the expression compiler stays out of the page's download (about 110 KB
    /// compressed), and a method's first call costs about 1 KB instead of 5.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2060", Justification = TrimmedBuilds.KeptWhole)]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Open generic helpers over reference and primitive types only.")]
    private static Func<Component, CallArg, object?> Compile(MethodInfo m, ArgKind kind, Type? argType)
    {
        var self = m.DeclaringType!;
        var returns = m.ReturnType != typeof(void);
        Type[] types;
        object[] args;
        string helper;
        if (kind == ArgKind.None)
        {
            helper = returns ? nameof(NoArgRoutine) : nameof(NoArg);
            types = returns ? [self, m.ReturnType] : [self];
            args = [m];
        }
        else
        {
            var (read, argT) = Reader(kind, argType);
            helper = returns ? nameof(OneArgRoutine) : nameof(OneArg);
            types = returns ? [self, argT, m.ReturnType] : [self, argT];
            args = [m, read];
        }
        var make = typeof(MethodEntry).GetMethod(helper, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(types);
        return (Func<Component, CallArg, object?>)make.Invoke(null, args)!;
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2060", Justification = TrimmedBuilds.KeptWhole)]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Open generic helpers over reference and primitive types only.")]
    private static (Delegate Read, Type Type) Reader(ArgKind kind, Type? argType) => kind switch
    {
        ArgKind.String => ((Func<CallArg, string?>)(static a => a.Text), typeof(string)),
        ArgKind.Int => ((Func<CallArg, int>)(static a => a.Int), typeof(int)),
        ArgKind.Float => ((Func<CallArg, float>)(static a => a.Float), typeof(float)),
        ArgKind.Bool => ((Func<CallArg, bool>)(static a => a.Bool), typeof(bool)),
        ArgKind.Object => ((Func<CallArg, SceneObject?>)(static a => a.Obj), typeof(SceneObject)),
        // A component of another type arrives as null, as an "as" cast would give it.
        _ => ((Delegate)typeof(MethodEntry).GetMethod(nameof(ComponentReader), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(argType!).Invoke(null, null)!, argType!),
    };

    private static Func<CallArg, TArg?> ComponentReader<TArg>()
        where TArg : Component => static a => a.Comp as TArg;

    private static Func<Component, CallArg, object?> NoArg<T>(MethodInfo m)
        where T : Component
    {
        var call = m.CreateDelegate<Action<T>>();
        return (target, _) =>
        {
            call((T)target);
            return null;
        };
    }

    private static Func<Component, CallArg, object?> NoArgRoutine<T, TRet>(MethodInfo m)
        where T : Component
    {
        var call = m.CreateDelegate<Func<T, TRet>>();
        return (target, _) => call((T)target);
    }

    private static Func<Component, CallArg, object?> OneArg<T, TArg>(MethodInfo m, Func<CallArg, TArg> read)
        where T : Component
    {
        var call = m.CreateDelegate<Action<T, TArg>>();
        return (target, arg) =>
        {
            call((T)target, read(arg));
            return null;
        };
    }

    private static Func<Component, CallArg, object?> OneArgRoutine<T, TArg, TRet>(MethodInfo m, Func<CallArg, TArg> read)
        where T : Component
    {
        var call = m.CreateDelegate<Func<T, TArg, TRet>>();
        return (target, arg) => call((T)target, read(arg));
    }
}

/// <summary>
/// What the engine knows of a component type, built once per type: which lifecycle steps it overrides,
/// whether it handles the pointer or contacts, and its callable methods by exact name. A name's overloads
/// are looked up on its first use: reflecting over every method of every type a scene builds (the private
/// ones and the compiler's too) was a good part of the page's first scene build, where the runtime interprets.
/// </summary>
public sealed class ComponentType
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly ConcurrentDictionary<Type, ComponentType> Cache = new();

    private readonly ConcurrentDictionary<string, MethodEntry[]> methods = new(StringComparer.Ordinal);

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = TrimmedBuilds.KeptWhole)]
    private ComponentType(Type type)
    {
        ClrType = type;
        HasFrame = Overrides(type, nameof(Component.OnFrame));
        HasPhysics = Overrides(type, nameof(Component.OnPhysicsStep));
        HandlesPointer = typeof(IPointerHandler).IsAssignableFrom(type);
        HandlesContacts = typeof(IContactHandler).IsAssignableFrom(type);
    }

    public Type ClrType { get; }

    public bool HasFrame { get; }

    public bool HasPhysics { get; }

    public bool HandlesPointer { get; }

    public bool HandlesContacts { get; }

    public static ComponentType Of(Type type) => Cache.GetOrAdd(type, static t => new ComponentType(t));

    /// <summary>Whether the type has a callable method of this exact name.</summary>
    public bool HasMethod(string name) => Named(name).Length > 0;

    /// <summary>The overload of a name taking no argument, or failing that the only overload.</summary>
    public MethodEntry? Find(string name)
    {
        var list = Named(name);
        if (list.Length == 0)
        {
            return null;
        }
        foreach (var e in list)
        {
            if (e.Arg == ArgKind.None)
            {
                return e;
            }
        }
        return list.Length == 1 ? list[0] : null;
    }

    /// <summary>The overload of a name that takes the given argument kind.</summary>
    public MethodEntry? Find(string name, ArgKind arg)
    {
        foreach (var e in Named(name))
        {
            if (e.Arg == arg)
            {
                return e;
            }
        }
        return null;
    }

    public IEnumerable<MethodEntry> Overloads(string name) => Named(name);

    /// <summary>A name's callable overloads, most derived first; a base declaration of a shape a derived one already has is hidden.</summary>
    private MethodEntry[] Named(string name) => methods.GetOrAdd(name, static (n, t) => Resolve(t, n), ClrType);

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = TrimmedBuilds.KeptWhole)]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = TrimmedBuilds.KeptWhole)]
    private static MethodEntry[] Resolve(Type type, string name)
    {
        var list = new List<MethodEntry>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var member in t.GetMember(name, MemberTypes.Method, Declared))
            {
                var m = (MethodInfo)member;
                if (m.IsSpecialName || m.IsGenericMethodDefinition || m.DeclaringType == typeof(Component))
                {
                    continue;
                }
                if (TryBuild(m) is { } entry && !list.Exists(e => e.Arg == entry.Arg))
                {
                    list.Add(entry);
                }
            }
        }
        return [.. list];
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = TrimmedBuilds.KeptWhole)]
    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m is not null && m.DeclaringType != typeof(Component);
    }

    private static MethodEntry? TryBuild(MethodInfo m)
    {
        var ps = m.GetParameters();
        if (ps.Length > 1)
        {
            return null;
        }
        var returnsRoutine = typeof(IEnumerator).IsAssignableFrom(m.ReturnType);
        if (m.ReturnType != typeof(void) && !returnsRoutine)
        {
            return null;
        }
        ArgKind kind;
        Type? argType = null;
        if (ps.Length == 0)
        {
            kind = ArgKind.None;
        }
        else
        {
            var pt = ps[0].ParameterType;
            if (pt == typeof(string))
            {
                kind = ArgKind.String;
            }
            else if (pt == typeof(int))
            {
                kind = ArgKind.Int;
            }
            else if (pt == typeof(float))
            {
                kind = ArgKind.Float;
            }
            else if (pt == typeof(bool))
            {
                kind = ArgKind.Bool;
            }
            else if (pt == typeof(SceneObject))
            {
                kind = ArgKind.Object;
                argType = pt;
            }
            else if (typeof(Component).IsAssignableFrom(pt))
            {
                kind = ArgKind.Component;
                argType = pt;
            }
            else
            {
                return null;
            }
        }

        return new MethodEntry(m, kind, argType, returnsRoutine);
    }
}
