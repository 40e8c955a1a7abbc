using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Work posted from worker threads (sockets, file reads) to run on the main thread at the start of
/// the next frame, in posting order.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> s_queue = new();

    public static void Post(Action action) => s_queue.Enqueue(action);

    internal static void Drain()
    {
        // Only what was queued before the drain began; work posted meanwhile waits a frame.
        var n = s_queue.Count;
        for (var i = 0; i < n && s_queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (CallbackException)
            {
                throw;
            }
            catch (Exception ex)
            {
                EngineRuntime.Report(ex, "main-thread work item");
            }
        }
    }

    internal static void Reset() => s_queue.Clear();
}
