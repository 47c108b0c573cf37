namespace TractorSiege.EndToEnd.Tests;

/// <summary>Runs the executable's <c>Main</c> in the test's process and keeps what it wrote to standard error.</summary>
internal static class ExecutableRun
{
    public static (int Code, string Errors) Play(params string[] args)
    {
        var saved = Console.Error;
        using var captured = new StringWriter();
        Console.SetError(captured);
        try { return (Program.Main(args), captured.ToString()); }
        finally { Console.SetError(saved); }
    }
}
