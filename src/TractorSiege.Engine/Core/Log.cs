using System.Text;

namespace TractorSiege.Engine.Core;

public enum LogLevel : byte
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The game's log: info, warning and error lines sent to every registered sink. Colour mark-up
/// such as <c>&lt;color=yellow&gt; text &lt;/color&gt;</c> is passed on as written; the console sink
/// turns it into terminal colour. Safe to call from any thread. Error lines are also kept by the
/// calling thread's engine (<see cref="EngineCore.Errors"/>), so each engine reports its own.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();

    // The process's outputs (the console, a log file), shared by every engine in it. The array is
    // never changed in place: adding or removing a sink swaps in a new one under the gate, so a
    // writer on any thread sees a whole list.
    private static ILogSink[] sinks = [];

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) sinks = Array.FindAll(sinks, s => s != sink);
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception thrown by a component's hook, naming the component and its node.</summary>
    public static void Exception(Exception exception, Component? source)
    {
        var where = source is null ? "" : $" in {source.GetType().Name} on '{source.Node?.Name}'";
        Write(LogLevel.Error, $"{exception.GetType().Name}{where}: {exception.Message}\n{exception.StackTrace}");
    }

    public static void Write(LogLevel level, string message)
    {
        ILogSink[] current;
        lock (Gate) current = sinks;
        foreach (var sink in current)
        {
            try { sink.Write(level, message); }
            catch (IOException) { }
        }
        if (level == LogLevel.Error) EngineCore.Current?.RecordError(message);
    }

    /// <summary>The message without colour mark-up.</summary>
    public static string StripMarkup(string message)
    {
        if (message.IndexOf('<') < 0) return message;
        var sb = new StringBuilder(message.Length);
        foreach (var (text, _) in Markup.Split(message)) sb.Append(text);
        return sb.ToString();
    }
}

/// <summary>Where log lines go.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
