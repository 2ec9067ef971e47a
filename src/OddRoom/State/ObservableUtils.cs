namespace ObservableUtils;

/// <summary>A receiver of a provider's notifications that subscribes itself and keeps its token.</summary>
public interface DataReceiver<T>
{
    void OnNext(T value);

    void OnError(Exception error);

    void OnCompleted();

    void Subscribe(DataProvider<T> provider);

    void Unsubscribe();
}

/// <summary>Tells its receivers, in order, about new data.</summary>
public sealed class DataProvider<T>
{
    public readonly List<DataReceiver<T>> observers = new();

    /// <summary>Adds the receiver unless it is already there; returns a new token either way.</summary>
    public Disposable<T> Subscribe(DataReceiver<T> observer)
    {
        if (!observers.Contains(observer)) observers.Add(observer);
        return new Disposable<T>(observers, observer);
    }

    public void Notify(T data)
    {
        foreach (var observer in observers) observer.OnNext(data);
    }
}

/// <summary>A subscription token: disposing it removes its receiver from the provider's shared list.</summary>
public sealed class Disposable<T> : IDisposable
{
    private readonly List<DataReceiver<T>> _observers;
    private readonly DataReceiver<T>? _observer;

    public Disposable(List<DataReceiver<T>> observers, DataReceiver<T>? observer)
    {
        _observers = observers;
        _observer = observer;
    }

    public void Dispose()
    {
        if (_observer is not null) _observers.Remove(_observer);
    }
}
