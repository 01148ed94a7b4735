namespace Assets.Promises;

public enum PromiseState
{
    Pending,
    Resolved,
    Rejected,
}

/// <summary>
/// A value that arrives later, settled once by <see cref="Resolve"/> or <see cref="Reject"/>. Handlers run
/// synchronously on the thread that settles it (the main thread in this library), or at once when added to a settled
/// promise. An exception thrown by a handler rejects the promise that <c>Then</c> returned.
/// </summary>
public sealed class Promise<T>
{
    private readonly List<(Action<T> Resolved, Action<Exception> Rejected)> handlers = [];
    private T? value;
    private Exception? error;

    public Promise()
    {
    }

    /// <summary>Makes a promise and runs <paramref name="body"/> at once with its resolve and reject; a throw rejects.</summary>
    public Promise(Action<Action<T>, Action<Exception>> body)
    {
        try
        {
            body(Resolve, Reject);
        }
        catch (Exception ex)
        {
            Reject(ex);
        }
    }

    public PromiseState State { get; private set; }

    /// <summary>The value once resolved.</summary>
    public T? Value => value;

    /// <summary>The error once rejected.</summary>
    public Exception? Error => error;

    public static Promise<T> Resolved(T result)
    {
        var p = new Promise<T>();
        p.Resolve(result);
        return p;
    }

    public static Promise<T> Rejected(Exception ex)
    {
        var p = new Promise<T>();
        p.Reject(ex);
        return p;
    }

    /// <summary>Settles with a value; ignored once settled.</summary>
    public void Resolve(T result)
    {
        if (State != PromiseState.Pending) return;
        value = result;
        State = PromiseState.Resolved;
        Flush();
    }

    /// <summary>Settles with an error; ignored once settled.</summary>
    public void Reject(Exception ex)
    {
        ArgumentNullException.ThrowIfNull(ex);
        if (State != PromiseState.Pending) return;
        error = ex;
        State = PromiseState.Rejected;
        Flush();
    }

    /// <summary>Runs the handlers on settlement; the result settles with this promise once they ran.</summary>
    public Promise<T> Then(Action<T>? onResolved, Action<Exception>? onRejected = null)
    {
        var next = new Promise<T>();
        Subscribe(v =>
        {
            try
            {
                onResolved?.Invoke(v);
                next.Resolve(v);
            }
            catch (Exception ex)
            {
                next.Reject(ex);
            }
        }, e =>
        {
            try
            {
                onRejected?.Invoke(e);
                next.Reject(e);
            }
            catch (Exception ex)
            {
                next.Reject(ex);
            }
        });
        return next;
    }

    /// <summary>Chains a promise made from the value; a rejection passes through.</summary>
    public Promise<TOut> Then<TOut>(Func<T, Promise<TOut>> onResolved)
    {
        var next = new Promise<TOut>();
        Subscribe(v =>
        {
            try
            {
                onResolved(v).Subscribe(next.Resolve, next.Reject);
            }
            catch (Exception ex)
            {
                next.Reject(ex);
            }
        }, next.Reject);
        return next;
    }

    /// <summary>Runs <paramref name="onRejected"/> on a rejection.</summary>
    public Promise<T> Catch(Action<Exception> onRejected) => Then(null, onRejected);

    /// <summary>Resolves with every value in order once all resolve; rejects with the first rejection.</summary>
    public static Promise<IEnumerable<T>> All(IEnumerable<Promise<T>> promises)
    {
        var list = promises.ToList();
        var all = new Promise<IEnumerable<T>>();
        var results = new T[list.Count];
        var remaining = list.Count;
        if (remaining == 0)
        {
            all.Resolve(results);
            return all;
        }
        for (var i = 0; i < list.Count; i++)
        {
            var index = i;
            list[i].Subscribe(v =>
            {
                results[index] = v;
                if (--remaining == 0) all.Resolve(results);
            }, all.Reject);
        }
        return all;
    }

    private void Subscribe(Action<T> onResolved, Action<Exception> onRejected)
    {
        switch (State)
        {
            case PromiseState.Resolved: onResolved(value!); break;
            case PromiseState.Rejected: onRejected(error!); break;
            default: handlers.Add((onResolved, onRejected)); break;
        }
    }

    private void Flush()
    {
        var pending = handlers.ToArray();
        handlers.Clear();
        foreach (var (resolved, rejected) in pending)
        {
            if (State == PromiseState.Resolved) resolved(value!);
            else rejected(error!);
        }
    }
}
