using TractorSiege.Engine.Core;
using TractorSiege.Game.Economy;

namespace TractorSiege.Lab;

/// <summary>
/// What the lab needs of the executable that loaded it: the game's own run, its version and usage
/// text, and the autoplay's shopping rule. The lab holds no reference to the executable, so the
/// executable can carry the lab without the lab being part of a player's run.
/// </summary>
public interface ILabHost
{
    /// <summary>The game's version as players see it.</summary>
    string Version { get; }

    /// <summary>The executable's --help text.</summary>
    string Usage { get; }

    /// <summary>
    /// Plays the run the game's command line <paramref name="args"/> ask for on the calling thread,
    /// beside other such runs on other threads, with this thread's log lines going to
    /// <paramref name="log"/>; answers the game's exit code. A bad command line throws. The run
    /// stops on the frame its last level is won or lost: its report holds the same levels as the
    /// command line's own run, without the end screen and the next level's load after them.
    /// </summary>
    int Play(string[] args, ILogSink log);

    /// <summary>The autoplay's rule for a win's shopping: what it buys with <paramref name="balance"/> Cash.</summary>
    (Upgrade? Upgrade, PowerUp? PowerUp) Choose(int balance, Func<Upgrade, int?> nextPrice, Func<PowerUp, int> held);
}
