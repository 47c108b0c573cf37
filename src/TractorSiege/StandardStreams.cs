using System.Runtime.InteropServices;
using System.Text;

namespace TractorSiege;

/// <summary>
/// Standard output and error that may be closed or full. A write that fails there has nowhere to
/// be reported, so it ends the run with exit code 1 and no trace: <see cref="Guard"/> puts writers
/// in place that remember the failure and throw <see cref="ClosedException"/>, which the entry point
/// turns into that exit code; a run in progress stops at the end of its frame.
/// </summary>
internal static class StandardStreams
{
    /// <summary>A write to standard output or error failed this run.</summary>
    public static bool Failed { get; private set; }

    /// <summary>Thrown by a failing write; an <see cref="IOException"/>, so the log's own guard stops it there too.</summary>
    internal sealed class ClosedException(string message) : IOException(message);

    /// <summary>Guards the console's writers until disposed, when the ones found are put back.</summary>
    public static IDisposable Guard()
    {
        Failed = false;
        KeepClosedDescriptorsClosed();
        var output = Console.Out;
        var error = Console.Error;
        Console.SetOut(new GuardedWriter(output, "standard output"));
        Console.SetError(new GuardedWriter(error, "standard error"));
        return new Restore(output, error);
    }

    /// <summary>Notes a failed write the caller made to the raw standard output stream.</summary>
    public static void Fail() => Failed = true;

    /// <summary>
    /// A closed standard descriptor would be handed to the next file the game opens (its lock, its
    /// log), and whatever the game printed would land in that file. Holding /dev/null, read-only, in
    /// its place keeps every write to it failing, as it would have.
    /// </summary>
    private static void KeepClosedDescriptorsClosed()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return;
        try
        {
            for (var fd = 0; fd <= 2; fd++)
            {
                if (Native.fcntl(fd, 1 /* F_GETFD */) != -1) continue;
                // The lowest free descriptor is taken: this one, once those below it are open.
                var held = Native.open("/dev/null", 0 /* O_RDONLY */);
                if (held > 2) _ = Native.close(held);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int fcntl(int fd, int command);

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }

    private sealed class Restore(TextWriter output, TextWriter error) : IDisposable
    {
        public void Dispose()
        {
            Console.SetOut(output);
            Console.SetError(error);
            // A run on another thread after this one (a balance run) has its own streams to fail.
            Failed = false;
        }
    }

    private sealed class GuardedWriter(TextWriter inner, string name) : TextWriter
    {
        private readonly object gate = new();
        private bool broken;

        public override Encoding Encoding => inner.Encoding;

        public override void Write(char value) => Guarded(() => inner.Write(value));

        public override void Write(string? value) => Guarded(() => inner.Write(value));

        public override void WriteLine(string? value) => Guarded(() => inner.WriteLine(value));

        public override void Write(char[] buffer, int index, int count) => Guarded(() => inner.Write(buffer, index, count));

        public override void Flush() => Guarded(inner.Flush);

        private void Guarded(Action write)
        {
            if (broken) throw new ClosedException($"{name} cannot be written");
            try
            {
                lock (gate)
                {
                    write();
                    // Console writers flush themselves; one that buffers must fail here and not at exit.
                    inner.Flush();
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                broken = true;
                Failed = true;
                throw new ClosedException($"{name} cannot be written: {e.Message}");
            }
        }
    }
}
