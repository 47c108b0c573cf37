using System.Runtime.ExceptionServices;

namespace TractorSiege.Engine.Tests.Support;

/// <summary>Runs test code on a thread of its own and waits for it; what it throws is thrown here.</summary>
public static class OtherThread
{
    public static void Run(Action action)
    {
        ExceptionDispatchInfo? failure = null;
        var thread = new Thread(() =>
        {
            try { action(); }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
        });
        thread.Start();
        thread.Join();
        failure?.Throw();
    }
}
