using TractorSiege.Engine.Events;

namespace TractorSiege.Game.Shared;

/// <summary>
/// The level flow's signals, for the services that live below the flow (input, analytics) and
/// listen to loads and level ends without knowing the manager that raises them.
/// </summary>
public interface ILevelSignals
{
    /// <summary>Answers the live level flow of the calling engine, or null; the flow sets it when its type is first used.</summary>
    static Func<ILevelSignals?>? Current { get; set; }

    /// <summary>Raised when a level starts loading.</summary>
    Signal OnLoadStart { get; }

    /// <summary>Raised when a level has loaded.</summary>
    Signal OnLoadEnd { get; }

    /// <summary>Raised when a level ends, won or lost.</summary>
    OnLevelEndEvent OnLevelEnd { get; }
}
