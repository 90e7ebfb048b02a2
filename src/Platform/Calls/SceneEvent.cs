using System.Collections;

namespace Playcare.Platform;

/// <summary>One call bound in scene data: a target component, a method and an optional constant argument.</summary>
public sealed class BoundCall
{
    public BoundCall(Component target, MethodEntry method, CallArg constant, bool hasConstant)
    {
        Target = target;
        Method = method;
        Constant = constant;
        HasConstant = hasConstant;
    }

    public Component Target { get; }

    public MethodEntry Method { get; }

    public CallArg Constant { get; }

    public bool HasConstant { get; }
}

/// <summary>
/// An event whose listeners come from scene data (button clicks, scene events, the kit's drag events).
/// Raised on the main thread only. Listeners run in binding order; one that throws is logged and the rest
/// still run; a listener that returns a routine is started as a routine on its component.
/// </summary>
public sealed class SceneEvent
{
    private readonly List<BoundCall> calls = [];
    private readonly List<Action> codeListeners = [];

    public IReadOnlyList<BoundCall> Calls => calls;

    public int ListenerCount => calls.Count + codeListeners.Count;

    public void Bind(BoundCall call) => calls.Add(call);

    /// <summary>Adds a listener from code; it runs after the scene-data bindings.</summary>
    public void AddListener(Action listener) => codeListeners.Add(listener);

    public void RemoveListener(Action listener) => codeListeners.Remove(listener);

    /// <summary>Calls every listener. A binding without a constant that takes an argument gets <paramref name="arg"/>.</summary>
    public void Raise(in CallArg arg = default)
    {
        for (var i = 0; i < calls.Count; i++)
        {
            var call = calls[i];
            if (!call.Target.IsAlive)
            {
                continue;
            }
            var a = call.HasConstant ? call.Constant : arg;
            try
            {
                var result = call.Method.Invoke(call.Target, a);
                if (result is IEnumerator routine)
                {
                    call.Target.StartRoutine(routine);
                }
            }
            catch (Exception ex)
            {
                call.Target.Engine.ReportException(ex, call.Target, call.Method.Name);
            }
        }
        for (var i = 0; i < codeListeners.Count; i++)
        {
            try
            {
                codeListeners[i]();
            }
            catch (Exception ex)
            {
                var engine = Engine.Current;
                engine?.Log.Error($"{ex.GetType().Name} in event listener: {ex.Message}\n{ex.StackTrace}");
            }
        }
    }
}
