namespace Playcare.Platform;

/// <summary>
/// A class-wide registration of one live component, such as a scene controller's <c>instance</c>.
/// Unlike a plain static field it reads as absent once its component is destroyed, and stays absent
/// until another component registers. Values are kept per engine, so engines side by side (tests,
/// browser tabs) never see each other's objects; the engine in effect is <see cref="Engine.Current"/>.
/// </summary>
public sealed class Registration<T> where T : Component
{
    private readonly int slot = Engine.AllocateRegistrationSlot();

    /// <summary>The registered component if it is alive, else null.</summary>
    public T? Value
    {
        get
        {
            var engine = Engine.Current;
            if (engine is null)
            {
                return null;
            }
            var v = engine.ReadRegistration(slot) as T;
            return v is not null && v.IsAlive ? v : null;
        }
    }

    /// <summary>Whether a live component is registered.</summary>
    public bool IsSet => Value is not null;

    /// <summary>Registers a component in its own engine.</summary>
    public void Set(T component) => component.Engine.WriteRegistration(slot, component);

    /// <summary>
    /// The creation step of a single object that survives scene loads: when another live component is
    /// registered already, this one's object is destroyed (it then gets no further calls) and false is
    /// returned; otherwise the object is detached to the root, registered and kept across loads.
    /// </summary>
    public bool ClaimPersistent(T component)
    {
        var registered = Value;
        if (registered is not null && registered != component)
        {
            component.Engine.Destroy(component.Object);
            return false;
        }
        component.Object.DetachToRoot();
        Set(component);
        component.Engine.KeepAcrossLoads(component.Object);
        return true;
    }

    /// <summary>Clears the registration in the given engine.</summary>
    public void Clear(Engine engine) => engine.WriteRegistration(slot, null);
}
