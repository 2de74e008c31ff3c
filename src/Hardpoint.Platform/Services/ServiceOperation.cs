namespace Hardpoint.Platform;

/// <summary>
/// An asynchronous service call: the provider finishes it from any thread, and <see cref="IsDone"/>,
/// <see cref="Error"/> and <see cref="Result"/> change inside the frame loop. A routine waits on it with
/// <c>while (!op.IsDone) yield return null;</c>.
/// </summary>
public sealed class ServiceOperation<T> where T : class
{
    private readonly ServiceQueue _queue;
    private int _finished;

    public ServiceOperation(ServiceQueue queue) { _queue = queue; }

    public bool IsDone { get; private set; }
    public ReviewErrorCode Error { get; private set; }
    /// <summary>What the operation produced; null when it ended with an error.</summary>
    public T? Result { get; private set; }

    /// <summary>Ends the operation; only the first call counts.</summary>
    public void Finish(T? result, ReviewErrorCode error)
    {
        if (Interlocked.Exchange(ref _finished, 1) != 0) return;
        _queue.Post(() =>
        {
            Result = error == ReviewErrorCode.NoError ? result : null;
            Error = error;
            IsDone = true;
        });
    }
}
