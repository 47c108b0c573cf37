using System.Diagnostics.CodeAnalysis;

/// <summary>
/// Loaded into a child game by DOTNET_STARTUP_HOOKS: at exit it writes the names of the assemblies
/// the run loaded to the file named by TS_LOADED_ASSEMBLIES, so a test can see what a run pulled in.
/// </summary>
[SuppressMessage("Design", "CA1050:Declare types in namespaces", Justification = "The runtime looks the startup hook up by this exact name, without a namespace.")]
internal static class StartupHook
{
    public static void Initialize()
    {
        if (Environment.GetEnvironmentVariable("TS_LOADED_ASSEMBLIES") is not { Length: > 0 } file) return;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
            File.WriteAllLines(file, AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? ""));
    }
}
