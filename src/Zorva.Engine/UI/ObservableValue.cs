namespace Zorva.Engine.UI;

/// <summary>A value that tells its subscribers when it changes; a subscriber may ask for the current value at once.</summary>
public sealed class ObservableValue<T>
{
    private readonly List<Action<T>> _listeners = [];
    private readonly IEqualityComparer<T> _comparer;
    private T _value;

    /// <summary>Creates the value with its first state.</summary>
    public ObservableValue(T initial, IEqualityComparer<T>? comparer = null)
    {
        _value = initial;
        _comparer = comparer ?? EqualityComparer<T>.Default;
    }

    /// <summary>The current value; setting a different one notifies the subscribers in subscription order.</summary>
    public T Value
    {
        get => _value;
        set
        {
            if (_comparer.Equals(_value, value))
                return;
            _value = value;
            foreach (var listener in _listeners.ToArray())
                listener(value);
        }
    }

    /// <summary>Sets the value without notifying anyone (for restoring state).</summary>
    public void SetSilently(T value) => _value = value;

    /// <summary>Adds a listener; with <paramref name="callNow"/> it gets the current value immediately.</summary>
    /// <returns>A handle whose disposal removes the listener.</returns>
    public IDisposable Subscribe(Action<T> listener, bool callNow = false)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        if (callNow)
            listener(_value);
        return new Subscription(this, listener);
    }

    /// <summary>Removes a listener; unknown listeners are ignored.</summary>
    public void Unsubscribe(Action<T> listener) => _listeners.Remove(listener);

    /// <summary>Removes every listener.</summary>
    public void UnsubscribeAll() => _listeners.Clear();

    /// <summary>The number of listeners.</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>The current value.</summary>
    public static implicit operator T(ObservableValue<T> observable) => observable.Value;

    private sealed class Subscription(ObservableValue<T> owner, Action<T> listener) : IDisposable
    {
        public void Dispose() => owner.Unsubscribe(listener);
    }
}
