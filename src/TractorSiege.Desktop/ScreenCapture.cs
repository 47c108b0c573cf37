using Raylib_cs;
using TractorSiege.Engine.Core;

namespace TractorSiege.Desktop;

/// <summary>Saves the frame being drawn, interface included, as a PNG.</summary>
internal static class ScreenCapture
{
    /// <summary>Call inside the frame's drawing, after everything is drawn and before presenting.</summary>
    public static bool Save(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // Whatever is still batched must reach the screen before it is read back.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try
            {
                // The screen-saving call of the window library drops folders from its argument; exporting keeps them.
                if (!Raylib.ExportImage(image, full))
                {
                    Log.Error($"Could not write the screenshot {full}.");
                    return false;
                }
            }
            finally { Raylib.UnloadImage(image); }
            Log.Info($"Screenshot saved to {full}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not write the screenshot {path}: {e.Message}");
            return false;
        }
    }
}
