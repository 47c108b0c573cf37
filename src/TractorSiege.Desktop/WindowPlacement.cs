using System.Text.Json;
using Raylib_cs;

namespace TractorSiege.Desktop;

/// <summary>
/// Where the window was and how big, and whether it filled the screen: saved in a small JSON file
/// when the window closes and put back when it opens, unless it no longer fits on any monitor
/// (a monitor unplugged, a smaller screen).
/// </summary>
internal sealed record WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    /// <summary>The saved placement in <paramref name="path"/>, or null when there is none or it cannot be read.</summary>
    public static WindowPlacement? Load(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var placement = JsonSerializer.Deserialize(File.ReadAllText(path), WindowPlacementJson.Default.WindowPlacement);
            return placement is { Width: >= 100 and <= 16384, Height: >= 100 and <= 16384 } ? placement : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Writes the placement through a temporary file, so a crash never leaves half of it.</summary>
    public void Save(string path)
    {
        try
        {
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, JsonSerializer.Serialize(this, WindowPlacementJson.Default.WindowPlacement));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Losing the window's place is not worth a word to the player.
        }
    }

    /// <summary>Whether the whole window lies on one of <paramref name="monitors"/> (x, y, width, height).</summary>
    public bool FitsOn(IReadOnlyList<(int X, int Y, int Width, int Height)> monitors)
    {
        foreach (var m in monitors)
            if (X >= m.X && Y >= m.Y && X + Width <= m.X + m.Width && Y + Height <= m.Y + m.Height) return true;
        return false;
    }

    /// <summary>The monitors the window library knows, as rectangles on the desktop.</summary>
    public static List<(int X, int Y, int Width, int Height)> Monitors()
    {
        var list = new List<(int, int, int, int)>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            list.Add(((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return list;
    }
}
