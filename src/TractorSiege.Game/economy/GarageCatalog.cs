using System.Collections.Immutable;
using System.Globalization;
using TractorSiege.Engine.Input;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Economy;

/// <summary>
/// The garage's price list and what each purchase does: the levels of the two upgrades with their
/// prices and effects, and the power-ups with their prices, limits, keys and effects.
/// </summary>
/// <remarks>
/// The numbers are tuned with the balancing tool against a player who buys the cheapest upgrade
/// after every win: that player must still find Battle 10 hard. Health decides the late battles
/// (a few points of it turn many losses into wins), while damage mostly makes a level quicker, so
/// Power takes the larger step (6 % of the base damage a level) and Energy the smaller (2 % of the
/// base health). Prices rise from one won level's pay (75 Cash) to about seven; both upgrades to
/// the top cost 5,050 Cash, some 67 won levels. The repair, the strongest help, costs the pay of
/// more than two won levels, so it is something saved up for rather than bought after every win.
/// </remarks>
public static class GarageCatalog
{
    /// <summary>The top level of each upgrade; 0 is the tractor as it leaves the factory.</summary>
    public const int MaxUpgradeLevel = 10;

    /// <summary>The most of each power-up a player may hold.</summary>
    public const int MaxHeld = 3;

    /// <summary>What each Power level adds, as a share of the base shot damage.</summary>
    public const float PowerStep = 0.06f;

    /// <summary>What each Energy level adds, as a share of the base full health.</summary>
    public const float EnergyStep = 0.02f;

    /// <summary>Seconds a shield blocks every hit.</summary>
    public const float ShieldSeconds = 3f;

    /// <summary>Seconds a rapid-fire burst lasts.</summary>
    public const float RapidFireSeconds = 8f;

    /// <summary>The pause between shots during a rapid-fire burst, as a share of the usual pause.</summary>
    public const float RapidFirePauseScale = 0.2f;

    /// <summary>The share of the full health a repair gives back.</summary>
    public const float RepairShare = 0.25f;

    // Price of the step from level i to level i + 1, the same for both upgrades.
    private static readonly int[] UpgradePrices = [75, 100, 130, 165, 205, 250, 300, 360, 430, 510];

    /// <summary>Every power-up, in the order the garage and the level's buttons show them.</summary>
    public static ImmutableArray<PowerUp> PowerUps { get; } = [PowerUp.Shield, PowerUp.RapidFire, PowerUp.Repair];

    /// <summary>Both upgrades, in the order the garage shows them.</summary>
    public static ImmutableArray<Upgrade> Upgrades { get; } = [Upgrade.Power, Upgrade.Energy];

    /// <summary>The price of the step up from <paramref name="level"/>; null at the top level (or beyond it).</summary>
    public static int? UpgradePrice(int level) => level >= 0 && level < UpgradePrices.Length ? UpgradePrices[level] : null;

    /// <summary>The share of the base value that each level of <paramref name="upgrade"/> adds.</summary>
    public static float Step(Upgrade upgrade) => upgrade == Upgrade.Power ? PowerStep : EnergyStep;

    /// <summary>The factor on the base damage (Power) or health (Energy) at <paramref name="level"/> (clamped to 0..10).</summary>
    public static float Multiplier(Upgrade upgrade, int level) => 1f + Step(upgrade) * Math.Clamp(level, 0, MaxUpgradeLevel);

    public static int PowerUpPrice(PowerUp powerUp) => powerUp switch
    {
        PowerUp.Shield => 90,
        PowerUp.RapidFire => 60,
        PowerUp.Repair => 200,
        _ => throw new ArgumentOutOfRangeException(nameof(powerUp)),
    };

    /// <summary>The name analytics reports the power-up by.</summary>
    public static string EventName(PowerUp powerUp) => powerUp switch
    {
        PowerUp.Shield => "Shield",
        PowerUp.RapidFire => "RapidFire",
        PowerUp.Repair => "Repair",
        _ => throw new ArgumentOutOfRangeException(nameof(powerUp)),
    };

    /// <summary>The name the player reads.</summary>
    public static string Title(PowerUp powerUp) => powerUp switch
    {
        PowerUp.Shield => "Shield",
        PowerUp.RapidFire => "Rapid fire",
        PowerUp.Repair => "Repair",
        _ => throw new ArgumentOutOfRangeException(nameof(powerUp)),
    };

    public static string Title(Upgrade upgrade) => upgrade == Upgrade.Power ? "Power" : "Energy";

    /// <summary>One line on what the power-up does.</summary>
    public static string Describe(PowerUp powerUp) => powerUp switch
    {
        PowerUp.Shield => "No damage for " + Seconds(ShieldSeconds),
        PowerUp.RapidFire => "Rapid burst for " + Seconds(RapidFireSeconds),
        PowerUp.Repair => (RepairShare * 100f).ToString("0", CultureInfo.InvariantCulture) + " % of full health back",
        _ => throw new ArgumentOutOfRangeException(nameof(powerUp)),
    };

    /// <summary>The key that uses the power-up in a level: 1, 2 and 3 in the order of <see cref="PowerUps"/>.</summary>
    public static Key KeyFor(PowerUp powerUp) => powerUp switch
    {
        PowerUp.Shield => Key.Digit1,
        PowerUp.RapidFire => Key.Digit2,
        PowerUp.Repair => Key.Digit3,
        _ => throw new ArgumentOutOfRangeException(nameof(powerUp)),
    };

    /// <summary>
    /// The gamepad button that uses the power-up in a level: X, Y and B in the order of
    /// <see cref="PowerUps"/>, leaving A to press the focused button and Start to pause.
    /// </summary>
    public static GamepadButton PadButtonFor(PowerUp powerUp) => powerUp switch
    {
        PowerUp.Shield => GamepadButton.West,
        PowerUp.RapidFire => GamepadButton.North,
        PowerUp.Repair => GamepadButton.East,
        _ => throw new ArgumentOutOfRangeException(nameof(powerUp)),
    };

    /// <summary>The name printed on the gamepad button that uses the power-up.</summary>
    public static string PadButtonName(PowerUp powerUp) => PadButtonFor(powerUp) switch
    {
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        _ => "B",
    };

    /// <summary>The preferences key of the upgrade's level.</summary>
    public static string StoreKey(Upgrade upgrade) => upgrade == Upgrade.Power ? PlayerPrefKeys.PowerLevel : PlayerPrefKeys.EnergyLevel;

    /// <summary>The preferences key of the number of the power-up held.</summary>
    public static string StoreKey(PowerUp powerUp) => powerUp switch
    {
        PowerUp.Shield => PlayerPrefKeys.ShieldsHeld,
        PowerUp.RapidFire => PlayerPrefKeys.RapidFiresHeld,
        PowerUp.Repair => PlayerPrefKeys.RepairsHeld,
        _ => throw new ArgumentOutOfRangeException(nameof(powerUp)),
    };

    /// <summary>Every garage key with the highest value it may hold (the lowest is 0), for clamping and carrying the garage over.</summary>
    public static ImmutableArray<KeyValuePair<string, int>> StoreKeys { get; } =
    [
        new(PlayerPrefKeys.PowerLevel, MaxUpgradeLevel),
        new(PlayerPrefKeys.EnergyLevel, MaxUpgradeLevel),
        new(PlayerPrefKeys.ShieldsHeld, MaxHeld),
        new(PlayerPrefKeys.RapidFiresHeld, MaxHeld),
        new(PlayerPrefKeys.RepairsHeld, MaxHeld),
    ];

    private static string Seconds(float seconds) => seconds.ToString("0.#", CultureInfo.InvariantCulture) + " s";
}
