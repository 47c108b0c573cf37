using TractorSiege.Engine.Input;
using TractorSiege.Engine.Storage;
using TractorSiege.Game.Content;
using TractorSiege.Game.Economy;
using TractorSiege.Game.Flow;
using TractorSiege.Game.Presentation;

namespace TractorSiege.Autoplay;

/// <summary>
/// The autoplay driver's spending: at each win it opens the garage, buys the cheapest upgrade the
/// balance covers, then one power-up it holds none of if what is left covers it, and leaves; in a
/// level, once health falls to <see cref="LowHealthShare"/> of full, it presses the key of a repair,
/// or else of a shield.
/// </summary>
/// <remarks>
/// It decides from the saved state and the screens, and acts only through the same buttons and keys
/// a player uses. The plan for a win is made when the garage first shows, so each press is one
/// purchase the balance was seen to cover.
/// </remarks>
public sealed class ShopPolicy(PrefStore prefs)
{
    /// <summary>The share of full health at which a power-up is used.</summary>
    public const float LowHealthShare = 0.4f;

    // A repair helps most when health runs low; a shield next.
    private static readonly PowerUp[] BuyOrder = [PowerUp.Repair, PowerUp.Shield, PowerUp.RapidFire];
    private static readonly PowerUp[] UseOrder = [PowerUp.Repair, PowerUp.Shield];

    private readonly Garage owned = new(prefs);
    private readonly Queue<string> plan = new();
    private bool planned;
    private Key? keyToRelease;

    /// <summary>The name of the button to press next, or null to leave the buttons to the driver.</summary>
    public string? NextButton()
    {
        var won = GameLevelManager.instance is { levelEnded: true, winningScreenElement.IsVisible: true };
        if (!won)
        {
            planned = false;
            plan.Clear();
            return null;
        }
        if (GarageScreen.Instance is not { } garage) return null;
        if (!planned)
        {
            if (!garage.IsOpen) return GarageInterface.OpenButtonName;
            MakePlan();
            planned = true;
        }
        if (plan.Count > 0) return plan.Peek();
        return garage.IsOpen ? GarageInterface.BackButtonName : null;
    }

    /// <summary>The driver pressed the button named: the plan moves on.</summary>
    public void Pressed(string name)
    {
        if (plan.Count > 0 && plan.Peek() == name) plan.Dequeue();
    }

    /// <summary>The driver found no button of that name that takes a press: skip it.</summary>
    public void Missing(string name)
    {
        if (plan.Count > 0 && plan.Peek() == name) plan.Dequeue();
        // No garage to open on this screen: go on without shopping.
        else if (name == GarageInterface.OpenButtonName) planned = true;
    }

    /// <summary>Presses a power-up's key when health runs low, and lets it go the next frame.</summary>
    public void UsePowerUps(InputState input)
    {
        if (keyToRelease is { } held)
        {
            input.QueueKey(held, false);
            keyToRelease = null;
            return;
        }
        if (PowerUpController.Current is not { health: { } health } controller || !controller.LevelRunning) return;
        if (health.currentHealth > health.health * LowHealthShare) return;
        foreach (var powerUp in UseOrder)
        {
            if (!controller.CanUse(powerUp)) continue;
            var key = GarageCatalog.KeyFor(powerUp);
            input.QueueKey(key, true);
            keyToRelease = key;
            return;
        }
    }

    /// <summary>
    /// The rule of a win's shopping, over any state: the cheapest upgrade <paramref name="balance"/>
    /// covers (the first in the garage's order on a tie), then the first power-up of the buy order
    /// that none is held of and that what is left covers. Either may be null.
    /// </summary>
    /// <param name="nextPrice">The price of an upgrade's next level, null at the top.</param>
    /// <param name="held">How many of a power-up are held.</param>
    public static (Upgrade? Upgrade, PowerUp? PowerUp) Choose(int balance, Func<Upgrade, int?> nextPrice, Func<PowerUp, int> held)
    {
        Upgrade? cheapest = null;
        var best = int.MaxValue;
        foreach (var upgrade in GarageCatalog.Upgrades)
        {
            if (nextPrice(upgrade) is not { } price || price > balance || price >= best) continue;
            cheapest = upgrade;
            best = price;
        }
        if (cheapest is not null) balance -= best;
        foreach (var powerUp in BuyOrder)
            if (held(powerUp) == 0 && GarageCatalog.PowerUpPrice(powerUp) <= balance) return (cheapest, powerUp);
        return (cheapest, null);
    }

    private void MakePlan()
    {
        plan.Clear();
        var (upgrade, powerUp) = Choose(Garage.Balance(), owned.NextPrice, owned.Held);
        if (upgrade is { } chosen) plan.Enqueue(GarageInterface.BuyButtonName(chosen));
        if (powerUp is { } bought) plan.Enqueue(GarageInterface.BuyButtonName(bought));
    }
}
