namespace TractorSiege.Engine.Hosting;

/// <summary>Facts about the running application and machine.</summary>
public static class App
{
    // Read once for the whole process: the machine's memory is the same for every engine in it.
    private static readonly Lazy<int> MachineMemoryMB = new(ReadMemory);

    /// <summary>
    /// The machine's memory in MB (what the runtime may use, which respects container limits), or
    /// the engine's <see cref="EngineOptions.SystemMemoryMB"/> when it sets one.
    /// </summary>
    public static int SystemMemoryMB => GameEngine.Current?.Options.SystemMemoryMB ?? MachineMemoryMB.Value;

    public static bool IsPaused => GameEngine.Current?.IsPaused ?? false;

    /// <summary>True without a window.</summary>
    public static bool IsHeadless => GameEngine.Current?.Options.Headless ?? true;

    /// <summary>Asks the host to end the game after this frame.</summary>
    public static void Quit()
    {
        if (GameEngine.Current is { } engine) engine.QuitRequested = true;
    }

    private static int ReadMemory()
    {
        var bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return bytes > 0 ? (int)System.Math.Min(int.MaxValue, bytes / (1024 * 1024)) : 4096;
    }
}
