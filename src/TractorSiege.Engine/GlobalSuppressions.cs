// Analyser findings kept on purpose, one member at a time, each with its reason.
// Folder- and file-wide suppressions live in the repository's .editorconfig.

using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("Performance", "CA1822:Mark members as static",
    Justification = "A step of the world's trigger pass, beside the overlap search that calls it: the world sends its own messages.",
    Scope = "member", Target = "~M:TractorSiege.Engine.Physics.PhysicsWorld.SendTrigger(TractorSiege.Engine.Core.Node,TractorSiege.Engine.Physics.Collider,TractorSiege.Engine.Physics.TriggerPhase)")]
[assembly: SuppressMessage("Performance", "CA1822:Mark members as static",
    Justification = "A world operation: a body reaches it through the world it is registered with, and only then.",
    Scope = "member", Target = "~M:TractorSiege.Engine.Physics.PhysicsWorld.UpdateMass(TractorSiege.Engine.Physics.Body)")]
[assembly: SuppressMessage("Naming", "CA1711:Identifiers should not have incorrect suffix",
    Justification = "A stream of random numbers, as the literature calls it; it is no System.IO.Stream and is never taken for one.",
    Scope = "type", Target = "~T:TractorSiege.Engine.Core.RandomStream")]
[assembly: SuppressMessage("Naming", "CA1720:Identifier contains type name",
    Justification = "The WAV format's own name for 32-bit float samples.",
    Scope = "member", Target = "~F:TractorSiege.Engine.Audio.WavSampleFormat.Float32")]
[assembly: SuppressMessage("Naming", "CA1720:Identifier contains type name",
    Justification = "The host's scripted pointer device (mouse or touch), not a memory pointer.",
    Scope = "member", Target = "~P:TractorSiege.Engine.Hosting.HeadlessHost.Pointer")]
[assembly: SuppressMessage("Performance", "CA1822:Mark members as static",
    Justification = "Stopping goes through the engine's own runner, as starting does; a routine's state lives on the handle, so these read nothing of the runner yet.",
    Scope = "member", Target = "~M:TractorSiege.Engine.Core.RoutineRunner.Stop(System.Nullable{TractorSiege.Engine.Core.RoutineHandle})")]
[assembly: SuppressMessage("Performance", "CA1822:Mark members as static",
    Justification = "Stopping goes through the engine's own runner, as starting does; a routine's state lives on the handle, so these read nothing of the runner yet.",
    Scope = "member", Target = "~M:TractorSiege.Engine.Core.RoutineRunner.StopAll(TractorSiege.Engine.Core.Component)")]
