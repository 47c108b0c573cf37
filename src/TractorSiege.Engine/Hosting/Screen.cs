using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Hosting;

/// <summary>The running engine's screen, for game code.</summary>
public static class Screen
{
    private static ScreenInfo S => EngineCore.Require.Screen;

    public static int Width => S.Width;
    public static int Height => S.Height;

    /// <summary>x, y (from the bottom-left), width and height in pixels.</summary>
    public static (float X, float Y, float Width, float Height) SafeArea => S.SafeArea;

    /// <summary>Whether the picture should fill the display; the window host follows it.</summary>
    public static bool FullScreen
    {
        get => S.FullScreen;
        set => S.FullScreen = value;
    }
}
