/*
 * Filters messages by level and writes the rest to standard error as single lines, each built
 * before the lock is taken. The constructor settles once whether colour is used; Write then either
 * turns mark-up into escape codes through AnsiFor or strips it.
 */
using System.Text;

namespace TractorSiege.Engine.Core;

/// <summary>Writes log lines to standard error, showing colour mark-up as terminal colour when it is a terminal.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object gate = new();
    private readonly bool useColour;

    public ConsoleLogSink(LogLevel minimum = LogLevel.Info)
    {
        Minimum = minimum;
        // Read once, so a later change to NO_COLOR or to redirection has no effect on this sink.
        useColour = !Console.IsErrorRedirected && Environment.GetEnvironmentVariable("NO_COLOR") is null;
    }

    public LogLevel Minimum { get; set; }

    public void Write(LogLevel level, string message)
    {
        if (level < Minimum) return;
        var prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        string line;
        if (useColour)
        {
            var sb = new StringBuilder();
            if (level == LogLevel.Error) sb.Append("\e[31m");
            else if (level == LogLevel.Warning) sb.Append("\e[33m");
            sb.Append(prefix);
            // Resets before the message, so the level's colour covers the prefix alone: a warning
            // shows a yellow "warning: " and then plain text.
            if (level != LogLevel.Info) sb.Append("\e[0m");
            foreach (var (text, colour) in Markup.Split(message))
            {
                // An unknown colour name gives null, and its text is written uncoloured.
                var code = colour is null ? null : AnsiFor(colour);
                if (code is not null) sb.Append(code).Append(text).Append("\e[0m");
                else sb.Append(text);
            }
            line = sb.ToString();
        }
        else line = prefix + Log.StripMarkup(message);
        // Keeps lines from different threads from interleaving.
        lock (gate) Console.Error.WriteLine(line);
    }

    private static string? AnsiFor(string colour) => colour.ToLowerInvariant() switch
    {
        "red" => "\e[31m",
        "green" or "lime" => "\e[32m",
        "yellow" or "orange" => "\e[33m",
        "blue" => "\e[34m",
        "magenta" or "purple" => "\e[35m",
        "cyan" or "aqua" => "\e[36m",
        "white" => "\e[37m",
        "grey" or "gray" => "\e[90m",
        _ => null,
    };
}
