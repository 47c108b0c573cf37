// Analyser findings kept on purpose, each with its reason.

using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("Naming", "CA1716:Identifiers should not match keywords",
    Justification = "The folder of the interface's drawing code; the assembly is used from C# only, where Interface is no keyword.",
    Scope = "namespace", Target = "~N:TractorSiege.Desktop.Interface")]
