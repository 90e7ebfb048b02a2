namespace Playcare.Platform;

/// <summary>
/// Services a host hands to app code by type, such as the ads SDK and its settings. Hosts set them before
/// <see cref="Engine.Start"/>; app code reads them at creation or first start. Absent services read as null,
/// and app code must then run on without them. Safe from any thread.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> services = [];
    private readonly object gate = new();

    /// <summary>Sets (or replaces) the service of type <typeparamref name="T"/>; null removes it.</summary>
    public void Set<T>(T? service) where T : class
    {
        lock (gate)
        {
            if (service is null)
            {
                services.Remove(typeof(T));
            }
            else
            {
                services[typeof(T)] = service;
            }
        }
    }

    /// <summary>The service of type <typeparamref name="T"/>, or null when the host set none.</summary>
    public T? Get<T>() where T : class
    {
        lock (gate)
        {
            return services.TryGetValue(typeof(T), out var s) ? (T)s : null;
        }
    }
}
