/*
 * Turns marked-up text into runs lazily in one pass, yielding the text before each recognised tag
 * and keeping the open colours on a stack.
 */
namespace TractorSiege.Engine.Core;

/// <summary>Splits text with <c>&lt;color=name&gt;...&lt;/color&gt;</c> mark-up into coloured runs.</summary>
public static class Markup
{
    /// <summary>The runs of <paramref name="text"/>, each with its colour name (null outside any colour tag).</summary>
    public static IEnumerable<(string Text, string? Color)> Split(string text)
    {
        var colours = new Stack<string>();
        var i = 0;
        var runStart = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                var close = text.IndexOf('>', i);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    string? opened = null;
                    var isClose = false;
                    if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase)) opened = tag[6..].Trim('"').ToString();
                    else if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) isClose = true;
                    // Unknown tags fall through here and stay in the text as written.
                    if (opened is not null || isClose)
                    {
                        // Yielded before the stack changes, because this text belongs to the
                        // colour still on top; adjacent tags give no empty run.
                        if (i > runStart) yield return (text[runStart..i], colours.Count > 0 ? colours.Peek() : null);
                        // Colours nest: with blue opened inside red, a closing tag brings red
                        // back. A closing tag with nothing open is dropped from the text.
                        if (opened is not null) colours.Push(opened);
                        else if (colours.Count > 0) colours.Pop();
                        i = close + 1;
                        runStart = i;
                        continue;
                    }
                }
            }
            i++;
        }
        if (runStart < text.Length) yield return (text[runStart..], colours.Count > 0 ? colours.Peek() : null);
    }
}
