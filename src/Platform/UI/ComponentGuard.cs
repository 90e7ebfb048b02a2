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

    /// <summary>
    /// A guarded write of something the component draws: stores <paramref name="value"/> in
    /// <paramref name="field"/> while the component is alive, and has it drawn again; on a destroyed one,
    /// leaves the field and logs one warning naming the operation.
    /// </summary>
    public static void Set<T>(Component c, ref T field, T value, string operation)
    {
        if (Live(c, operation))
        {
            field = value;
            c.Redraw();
        }
    }
}
