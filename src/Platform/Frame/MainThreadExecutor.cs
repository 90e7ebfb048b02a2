using System.Collections.Concurrent;

namespace Playcare.Platform;

/// <summary>
/// Runs actions posted from any thread on the engine's main thread, in phase 2 of the next frame,
/// in post order. With the log, the only engine service that may be used off the main thread.
/// </summary>
public sealed class MainThreadExecutor
{
    private readonly ConcurrentQueue<Action> queue = new();
    private readonly Engine engine;

    internal MainThreadExecutor(Engine engine) => this.engine = engine;

    /// <summary>Queues an action; safe from any thread.</summary>
    public void Post(Action action) => queue.Enqueue(action);

    public int PendingCount => queue.Count;

    internal void Drain()
    {
        var n = queue.Count;
        for (var i = 0; i < n && queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                engine.Log.Error($"{ex.GetType().Name} in main-thread action: {ex.Message}\n{ex.StackTrace}");
            }
        }
    }
}
