
using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Input;

/// <summary>
/// Sees, or replaces, what reaches the engine each frame: called right after the input sources
/// were polled and applied, before the interface or any component reads them, and before the clock
/// takes the frame's real time. A recorder writes the frame down; a replayer puts a recorded one
/// in its place.
/// </summary>
public interface IInputTap
{
    /// <param name="engine">The engine running the frame.</param>
    /// <param name="input">The engine's input, as the sources left it.</param>
    /// <param name="realDelta">The frame's real seconds as the host measured them; a replay sets the recorded ones.</param>
    void AfterInput(EngineCore engine, InputState input, ref float realDelta);
}
