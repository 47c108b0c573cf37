/*
 * Starts the built game as a separate dotnet process and checks its exit code, its error output
 * and the WAV file written by --audio-out. RunGame passes the arguments, drains both output
 * streams and returns the exit code with the error text, so each test only has to judge the
 * result.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;

namespace TractorSiege.EndToEnd.Tests.Interface;

public class AudioOutTests
{
    private static (int ExitCode, string Error) RunGame(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TractorSiege.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Standard error is read in the background while standard output is drained below. Reading
        // them one after the other could hang, because the child blocks once the pipe that nobody
        // reads is full.
        var error = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(120_000), "the game did not finish");
        return (process.ExitCode, error.Result);
    }

    [Fact]
    public void AudioOut_Headless_WritesExactlyTheRunsSeconds()
    {
        var dir = Directory.CreateTempSubdirectory("tractor-audio-").FullName;
        try
        {
            var wav = Path.Combine(dir, "mix.wav");
            var (code, error) = RunGame("--headless", "--seconds", "3", "--data-dir", dir, "--audio-out", wav, "--safe-area", "0,80,0,0");
            Assert.True(code == 0, error);
            var bytes = File.ReadAllBytes(wav);
            Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal("WAVE", Encoding.ASCII.GetString(bytes, 8, 4));
            // In a WAV header of 44 bytes, offset 22 holds the channel count, 24 the sample rate
            // and 40 the size of the sound data, all little-endian.
            Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
            Assert.Equal(48000, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
            var dataBytes = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40));
            // Each moment of sound takes 4 bytes, two channels of two bytes, so three seconds come
            // to 576000 bytes.
            Assert.Equal(3 * 48000 * 4, dataBytes);
            // The file is exactly 576044 bytes long, so nothing may follow the sound data.
            Assert.Equal(44 + dataBytes, bytes.Length);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// The cases are too few numbers, a negative inset and text that is not a number. Each must end
    /// with exit code 2 and name the option.
    /// </summary>
    [Theory]
    [InlineData("--safe-area", "1,2,3")]
    [InlineData("--safe-area", "0,-5,0,0")]
    [InlineData("--safe-area", "a,b,c,d")]
    public void SafeArea_Malformed_IsABadArgument(string option, string value)
    {
        var (code, error) = RunGame("--headless", "--frames", "1", option, value);
        Assert.Equal(2, code);
        Assert.Contains("--safe-area", error);
    }

    [Fact]
    public void AudioOut_UnwritablePath_FailsWithOneLine()
    {
        var dir = Directory.CreateTempSubdirectory("tractor-audio-").FullName;
        try
        {
            // A folder that exists but takes no new file, root included (a missing folder is refused before the run, with exit 2).
            var (code, error) = RunGame("--headless", "--frames", "1", "--data-dir", dir, "--audio-out", "/proc/mix.wav");
            // Exit code 1 marks a failure while running, as opposed to 2 for arguments refused
            // beforehand.
            Assert.Equal(1, code);
            Assert.Contains("cannot write the sound", error);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
