namespace TractorSiege.Engine.Events;

/// <summary>A <see cref="Signal"/> that passes one value to its listeners.</summary>
public class Signal<T>
{
    private Action<T>[] content = [];
    private Action<T>[] runtime = [];
    private Action<T>[]? spare;
    private int raising;

    public void AddContentListener(Action<T> listener) => content = SignalLists.Add(content, listener);

    public void AddListener(Action<T> listener) => runtime = SignalLists.Add(runtime, listener, ref spare);

    public void RemoveListener(Action<T> listener) => runtime = SignalLists.Remove(runtime, listener, ref spare, raising > 0);

    public void RemoveAllListeners() => runtime = [];

    public int ListenerCount => content.Length + runtime.Length;

    public void Raise(T value)
    {
        var first = content;
        var second = runtime;
        raising++; // while it runs, the array it reads stays out of the spare slot
        for (var i = 0; i < first.Length; i++) SignalLists.Call(first[i], value);
        for (var i = 0; i < second.Length; i++) SignalLists.Call(second[i], value);
        if (--raising == 0) SignalLists.Released(second, runtime, ref spare);
    }

    public void Invoke(T value) => Raise(value);
}
