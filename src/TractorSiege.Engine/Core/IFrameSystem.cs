namespace TractorSiege.Engine.Core;

/// <summary>An engine-wide system that needs a moment of its own in the frame.</summary>
public interface IFrameSystem
{
    /// <summary>Right after input is read, before any component sees it (interface hit testing).</summary>
    void AfterInput(EngineCore engine);

    /// <summary>After the frame's destruction pass, before the host draws.</summary>
    void BeforeDraw(EngineCore engine);
}
