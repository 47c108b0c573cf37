/*
 * Checks the desktop options of the command line, the guess about software drawing, and what the
 * game does when no display exists. The parser and the guess are called directly with given
 * inputs, so those tests need no window. The last test starts the built game as a child process,
 * because it needs an environment without display variables and looks at the exit code and error
 * text.
 */
using System.Diagnostics;

namespace TractorSiege.EndToEnd.Tests.Desktop;

public sealed class DesktopCommandLineTests
{
    /// <summary>
    /// The x between the sizes may be in either case, and with no option the window is 540 by 960.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--window", "720x1280" }, 720, 1280)]
    [InlineData(new[] { "--window", "300X500" }, 300, 500)]
    [InlineData(new string[0], 540, 960)]
    public void Window_ParsesSize(string[] args, int width, int height)
    {
        Assert.Equal((width, height), CommandLine.Parse(args).Window);
    }

    /// <summary>
    /// The refused sizes lack a height, are zero or negative, or are far too large; the other two
    /// values are an unsupported picture type and an unknown word.
    /// </summary>
    [Theory]
    [InlineData("--window", "720")]
    [InlineData("--window", "0x960")]
    [InlineData("--window", "-5x10")]
    [InlineData("--window", "99999x100")]
    [InlineData("--screenshot", "shot.bmp")]
    [InlineData("--antialias", "sometimes")]
    public void BadWindowOrScreenshot_IsRejected(string option, string value)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse([option, value]));
        // The message has to name the option, so the user can tell which one was refused.
        Assert.Contains(option, e.Message);
    }

    /// <summary>
    /// Null means no choice was made: "auto" and a missing option give the same result.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--antialias", "on" }, true)]
    [InlineData(new[] { "--antialias", "OFF" }, false)]
    [InlineData(new[] { "--antialias", "auto" }, null)]
    [InlineData(new string[0], null)]
    public void Antialias_ParsesOnOffAndAuto(string[] args, bool? expected)
    {
        Assert.Equal(expected, CommandLine.Parse(args).Antialias);
    }

    [Theory]
    // LIBGL_ALWAYS_SOFTWARE, GALLIUM_DRIVER, a render device seen, drawn in software
    [InlineData(null, null, true, false)]
    [InlineData("1", null, true, true)]
    [InlineData("0", null, true, false)]
    [InlineData(null, "llvmpipe", true, true)]
    [InlineData(null, "iris", true, false)]
    [InlineData(null, null, false, true)]
    public void GraphicsProbe_GuessesSoftwareDrawing_FromTheDriverSettingsAndDevices(string? forced, string? driver, bool device, bool software)
    {
        string? Env(string name) => name switch { "LIBGL_ALWAYS_SOFTWARE" => forced, "GALLIUM_DRIVER" => driver, _ => null };
        // Settings and device come in as functions, so the result does not depend on the machine
        // running the test.
        Assert.Equal(software, TractorSiege.Desktop.GraphicsProbe.LikelySoftwareRendering(Env, () => device));
    }

    [Fact]
    public void Game_WithoutDisplay_SaysSoInOneLine_AndExitsWithOne()
    {
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "TractorSiege.dll"), "--frames", "1", "--data-dir", Path.Combine(Path.GetTempPath(), "tractor-siege-no-display")])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        // Only the child's copy of the environment changes; other tests in this process keep their
        // display.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEnd();
        process.StandardOutput.ReadToEnd();
        // ExitCode can be read only once the process has ended.
        Assert.True(process.WaitForExit(60_000));
        Assert.Equal(1, process.ExitCode);
        // Dropping empty entries removes the piece after the final line break, so one printed line
        // gives one element.
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(["tractor-siege: no display found; --headless runs without one."], lines);
    }
}
