using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Input;

/// <summary>Feeds raw events into the engine's <see cref="InputState"/> at the start of each frame.</summary>
public interface IInputSource
{
    void Poll(EngineCore engine, InputState input);
}
