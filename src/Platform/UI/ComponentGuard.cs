namespace Playcare.Platform;

/// <summary>The one-warning rule for writes on a destroyed engine component.</summary>
internal static class ComponentGuard
{
    /// <summary>True when the component is alive; otherwise logs one warning naming the operation.</summary>
    public static bool Live(Component c, string operation)
    {
        if (c.IsAlive)
        {
            return true;
        }
        c.Object?.Engine.Log.Warn($"{operation} on destroyed {c.GetType().Name} ignored");
        return false;
    }
}
