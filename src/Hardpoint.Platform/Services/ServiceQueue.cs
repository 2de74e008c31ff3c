using System.Collections.Concurrent;

namespace Hardpoint.Platform;

/// <summary>
/// Where the platform services' notifications wait for the game. Providers post from any thread; the engine
/// delivers them on its own thread once per frame, after the frame hooks and before the delayed calls, so
/// the game only ever sees them inside the frame loop.
/// </summary>
public sealed class ServiceQueue
{
    private readonly ConcurrentQueue<Action> _pending = new();

    /// <summary>Notifications posted and not yet delivered.</summary>
    public int Count => _pending.Count;

    /// <summary>Queues a notification; safe from any thread.</summary>
    public void Post(Action notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        _pending.Enqueue(notification);
    }

    /// <summary>Runs what was posted before this call; what those notifications post waits for the next frame.</summary>
    internal void Deliver()
    {
        int n = _pending.Count;
        for (int i = 0; i < n && _pending.TryDequeue(out var notification); i++) notification();
    }
}
