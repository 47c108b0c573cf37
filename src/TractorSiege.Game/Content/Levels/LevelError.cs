using System.Globalization;
using System.Text;

namespace TractorSiege.Game.Content.Levels;

/// <summary>One problem in a level file: where (the file and the field path, such as "towers[2].health") and what.</summary>
public sealed record LevelError(string File, string Path, string Problem)
{
    /// <summary>One line: control characters (a newline in a file name) are written as escapes, so no problem can forge another line.</summary>
    public override string ToString() => Escape($"{File}: {(Path.Length == 0 ? "(top)" : Path)}: {Problem}");

    private static string Escape(string line)
    {
        var clean = true;
        foreach (var c in line) clean &= !char.IsControl(c);
        if (clean) return line;
        var text = new StringBuilder(line.Length + 8);
        foreach (var c in line)
        {
            if (c == '\n') text.Append("\\n");
            else if (c == '\t') text.Append("\\t");
            else if (c == '\r') text.Append("\\r");
            else if (char.IsControl(c)) text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else text.Append(c);
        }
        return text.ToString();
    }
}
