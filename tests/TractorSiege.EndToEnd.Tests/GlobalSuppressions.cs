// Analyser findings kept on purpose, each with its reason.

using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("Naming", "CA1716:Identifiers should not match keywords",
    Justification = "The tests of the interface (audio out, safe area, window); nothing outside C# uses a test assembly.",
    Scope = "namespace", Target = "~N:TractorSiege.EndToEnd.Tests.Interface")]
