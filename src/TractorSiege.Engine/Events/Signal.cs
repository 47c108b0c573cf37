namespace TractorSiege.Engine.Events;

/// <summary>
/// A list of listeners raised together: listeners set by content first, then those added at run
/// time, each in the order it was added.
/// </summary>
/// <remarks>
/// A raise calls the listeners registered when it began. Adding or removing during a raise is
/// safe: the lists are copied on change, so raising allocates nothing. A throwing listener is
/// logged and the rest still run. Main thread only.
/// </remarks>
public class Signal
{
    private Action[] content = [];
    private Action[] runtime = [];
    private Action[]? spare;
    private int raising;

    /// <summary>Adds a listener that belongs to the content (kept by <see cref="RemoveAllListeners"/>).</summary>
    public void AddContentListener(Action listener) => content = SignalLists.Add(content, listener);

    /// <summary>Adds a run-time listener.</summary>
    public void AddListener(Action listener) => runtime = SignalLists.Add(runtime, listener, ref spare);

    /// <summary>Removes the last-added run-time listener equal to <paramref name="listener"/> (same target and method).</summary>
    public void RemoveListener(Action listener) => runtime = SignalLists.Remove(runtime, listener, ref spare, raising > 0);

    /// <summary>Removes every run-time listener; content listeners stay.</summary>
    public void RemoveAllListeners() => runtime = [];

    /// <summary>Listeners of both kinds.</summary>
    public int ListenerCount => content.Length + runtime.Length;

    public void Raise()
    {
        var first = content;
        var second = runtime;
        raising++; // while it runs, the array it reads stays out of the spare slot
        for (var i = 0; i < first.Length; i++) SignalLists.Call(first[i]);
        for (var i = 0; i < second.Length; i++) SignalLists.Call(second[i]);
        if (--raising == 0) SignalLists.Released(second, runtime, ref spare);
    }

    /// <summary>Same as <see cref="Raise"/>.</summary>
    public void Invoke() => Raise();
}
