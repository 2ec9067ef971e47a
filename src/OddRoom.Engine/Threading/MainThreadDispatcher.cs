using System.Collections.Concurrent;
using OddRoom.Engine.Logging;

namespace OddRoom.Engine.Threading;

/// <summary>
/// Work queued from any thread, run on the main thread once per frame (right after input).
/// Everything that touches scene objects from a completion of another thread comes through here.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly Logger _log;

    internal MainThreadDispatcher(Logger log) => _log = log;

    /// <summary>Queues an action; safe from any thread.</summary>
    public void Post(Action action) => _queue.Enqueue(action ?? throw new ArgumentNullException(nameof(action)));

    public int Pending => _queue.Count;

    /// <summary>Runs what was queued before this call; actions queued meanwhile wait for the next frame.</summary>
    internal void Drain()
    {
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                _log.Error("A queued main-thread action threw", ex);
            }
        }
    }
}
