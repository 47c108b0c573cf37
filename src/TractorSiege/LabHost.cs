using TractorSiege.Autoplay;
using TractorSiege.Engine.Core;
using TractorSiege.Game.Economy;
using TractorSiege.Lab;

namespace TractorSiege;

/// <summary>The executable's side of the lab: its run, version, usage text and the autoplay's shopping rule.</summary>
internal sealed class LabHost : ILabHost
{
    public string Version => GameVersion.Text;

    public string Usage => CommandLine.Usage;

    public int Play(string[] args, ILogSink log) => Program.PlayOnThisThread(args, log, endAtLastOutcome: true);

    public (Upgrade? Upgrade, PowerUp? PowerUp) Choose(int balance, Func<Upgrade, int?> nextPrice, Func<PowerUp, int> held) =>
        ShopPolicy.Choose(balance, nextPrice, held);
}
