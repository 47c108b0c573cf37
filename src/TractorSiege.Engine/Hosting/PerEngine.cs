namespace TractorSiege.Engine.Hosting;

/// <summary>
/// A value each engine holds for itself, read and written through the calling thread's engine: the
/// game's "one live manager" fields are these, so two engines on two threads never see each other's
/// managers, and a new engine starts with every slot empty.
/// </summary>
/// <remarks>
/// The slot object itself holds nothing; it is only the key under which each engine keeps its value.
/// Reading on a thread without an engine gives null; writing there throws.
/// </remarks>
public sealed class PerEngine<T> where T : class
{
    /// <summary>The calling thread's engine's value, or null.</summary>
    public T? Value
    {
        get => GameEngine.Current?.GetSlot(this) as T;
        set => GameEngine.Require.SetSlot(this, value);
    }
}
