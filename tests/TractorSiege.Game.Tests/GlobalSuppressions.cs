// Analyser findings kept on purpose, each with its reason.

using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("Performance", "CA1822:Mark members as static",
    Justification = "Part of the world fixture's surface: tests read world.Levels beside the world's other parts.",
    Scope = "member", Target = "~P:TractorSiege.Game.Tests.Support.GameWorld.Levels")]
