
using TractorSiege.Engine.Core;

namespace TractorSiege;

/// <summary>
/// Passes on only the lines logged on the thread that made it, so runs side by side in one process
/// each keep their own log.
/// </summary>
internal sealed class ThreadLogSink(ILogSink inner) : ILogSink
{
    private readonly int thread = Environment.CurrentManagedThreadId;

    public void Write(LogLevel level, string message)
    {
        if (Environment.CurrentManagedThreadId == thread) inner.Write(level, message);
    }
}
