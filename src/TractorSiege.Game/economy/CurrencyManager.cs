using System.Globalization;
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Economy;

/// <summary>
/// Keeps the player's balances, shows each in its counter, and plays the reward animation when a
/// balance grows: coins pop up around a point of the interface, fly one after another into the
/// counter's icon, the icon pulses at each arrival and the number counts up in a highlight colour.
/// </summary>
/// <remarks>
/// Lifecycle: created (a second manager made while one is alive removes its own component;
/// otherwise it becomes <see cref="Instance"/>) → first active (registers the currencies by id and
/// writes every counter) → lives with the persistent root. Balances are integers in the
/// preferences store under the currency's id; a missing key reads as the start amount. The manager
/// writes balances but does not flush the store. Reward animations are routines on the manager,
/// without handles: a second reward plays alongside the first, sharing the coins. Coin positions
/// are in the canvas units of the coin holder's rectangle, centred on the holder. Main thread only.
/// </remarks>
public sealed partial class CurrencyManager : Component
{
    /// <summary>One currency bound to its presentation.</summary>
    public sealed class CurrencyItem
    {
        public Currency? currency;
        public CurrencyBar? currencyBar;

        /// <summary>One flying coin (a node with a rectangle, drawn on the holder's canvas).</summary>
        public Template? currencyPrefab;

        /// <summary>Parent of every coin of this currency.</summary>
        public Transform? poolHolder;

        /// <summary>Every coin made so far for this currency; it only grows.</summary>
        public List<Node> currencyPool = new();

        /// <summary>Label colour while coins arrive.</summary>
        public Vector4 additionColor = new(1f, 0.85f, 0.2f, 1f);

        /// <summary>Label colour after the animation.</summary>
        public Vector4 defaultColor = Vector4.One;

        /// <summary>Label colour flashed when money is spent.</summary>
        public Vector4 deductionColor = new(1f, 0.4f, 0.35f, 1f);
    }

    /// <summary>The error line for an id that is not registered.</summary>
    public const string UnknownIdMessage = "currencyId not found, check id and that it's in the Currency list.";

    private static readonly PerEngine<CurrencyManager> instance = new();

    /// <summary>The single live manager, or null.</summary>
    public static CurrencyManager? Instance => Live(instance.Value) ? instance.Value : null;

    private RoutineHandle? lastReward;

    /// <summary>Whether the latest reward animation is still playing (its coins in flight or its number counting).</summary>
    public bool IsRewarding => lastReward is { IsRunning: true };

    /// <summary>The currencies, in display order.</summary>
    public List<CurrencyItem> currencies = new();

    /// <summary>Bounds, in seconds, of each random gap between coins.</summary>
    public Vector2 randomDelayRange = new(0.05f, 0.15f);

    /// <summary>Most coins shown for one reward.</summary>
    public int maxUnitsToShow = 10;

    /// <summary>Seconds a coin takes to grow from nothing to full size.</summary>
    public float currencyAppearDuration = 1f;

    /// <summary>Seconds a coin takes to fly to the icon.</summary>
    public float currencyMovementDuration = 0.5f;

    /// <summary>Easing of a coin's growth (an overshoot makes it swell past full size).</summary>
    public EasingType currencyAppearMotionType = new(MotionType.EaseOutElastic);

    /// <summary>Easing of a coin's flight.</summary>
    public EasingType currencyMovementMotionType = new(MotionType.EaseIn);

    /// <summary>Icon scale at the peak of a pulse.</summary>
    public Vector3 targetIconScale = new(1.1f, 1.1f, 1.1f);

    /// <summary>Seconds of one whole icon pulse; each colour change takes half of it.</summary>
    public float scaleDuration = 0.1f;

    /// <summary>Sound of a coin landing in the counter; none plays nothing.</summary>
    public SFXManager.SFXClip? unitArrivalSFX;

    /// <summary>The registered currencies by id, filled when the manager first becomes active.</summary>
    public Dictionary<string, CurrencyItem> currenciesDictionary = new(StringComparer.Ordinal);

    public override void OnCreated()
    {
        if (Instance is { } existing && existing != this)
        {
            Node.DestroyComponent(this);
            return;
        }
        instance.Value = this;
    }

    public override void OnStart()
    {
        for (var i = 0; i < currencies.Count; i++)
        {
            var id = currencies[i].currency?.id;
            if (id is null) continue;
            // The first of two items with one id wins: its counter is the one the player knows.
            if (!currenciesDictionary.TryAdd(id, currencies[i]))
                Log.Warning($"The currency '{id}' is listed twice; the second entry is ignored.");
        }
        foreach (var item in currenciesDictionary.Values) ClearDebt(item.currency!);
        InitializeCurrenciesText();
    }

    /// <summary>Writes every counter's label from the stored balances.</summary>
    public void InitializeCurrenciesText()
    {
        for (var i = 0; i < currencies.Count; i++)
        {
            var item = currencies[i];
            if (item.currency is null || item.currencyBar?.currencyText is not { } text) continue;
            text.Value = StoredBalance(item.currency).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The stored balance of a registered currency; null for an unknown id.</summary>
    public int? GetBalance(string currencyId) =>
        currenciesDictionary.TryGetValue(currencyId, out var item) && item.currency is not null ? StoredBalance(item.currency) : null;

    /// <summary>
    /// Adds <paramref name="amount"/> to the stored balance, up to the cap of a capped currency, and
    /// with <paramref name="animated"/> plays the reward animation for the amount asked for. Without
    /// animation the counter keeps its text. An unknown id logs the error line and changes nothing.
    /// </summary>
    public void AddCurrency(string currencyId, int amount, bool animated)
    {
        if (!currenciesDictionary.TryGetValue(currencyId, out var item) || item.currency is null)
        {
            Log.Error(UnknownIdMessage);
            return;
        }
        var currency = item.currency;
        var balance = (long)StoredBalance(currency) + amount;
        if (currency.isCapped && balance > currency.maxCap) balance = currency.maxCap;
        Engine.Prefs.SetInt(currency.id, (int)System.Math.Clamp(balance, int.MinValue, int.MaxValue));
        if (animated) lastReward = StartRoutine(C_AnimatingCurrency(item, amount));
    }

    /// <summary>
    /// Takes <paramref name="amount"/> away when the balance covers it: the balance drops, is stored
    /// and shown, the counter flashes (its label tints, its icon pulses), and the answer is true. A
    /// short balance answers false and changes nothing; an unknown id logs the error line and answers false.
    /// </summary>
    public bool DeductCurrency(string currencyId, int amount)
    {
        if (!currenciesDictionary.TryGetValue(currencyId, out var item) || item.currency is null)
        {
            Log.Error(UnknownIdMessage);
            return false;
        }
        var balance = StoredBalance(item.currency);
        if (balance < amount) return false;
        var left = balance - amount;
        Engine.Prefs.SetInt(item.currency.id, left);
        if (item.currencyBar?.currencyText is { } text) text.Value = left.ToString(CultureInfo.InvariantCulture);
        StartRoutine(C_SpendingCurrency(item));
        return true;
    }

    /// <summary>A balance below zero cannot be earned or spent into; a store that holds one was edited or damaged.</summary>
    private void ClearDebt(Currency currency)
    {
        var stored = StoredBalance(currency);
        if (stored >= 0) return;
        Log.Warning($"The saved balance of '{currency.id}' was {stored.ToString(CultureInfo.InvariantCulture)}; it starts from 0.");
        Engine.Prefs.SetInt(currency.id, 0);
    }

    /// <summary>
    /// Ends every reward animation at once, as if it had played out: the coins in flight vanish,
    /// each counter shows its stored balance in its normal colour and the icons their normal size.
    /// Whatever shows a balance beside the counter (the garage) then agrees with it from the first frame.
    /// </summary>
    public void CompleteRewards()
    {
        StopAllRoutines();
        lastReward = null;
        for (var i = 0; i < currencies.Count; i++)
        {
            var item = currencies[i];
            var pool = item.currencyPool;
            for (var c = 0; c < pool.Count; c++)
                if (Live(pool[c])) pool[c].Active = false;
            if (item.currencyBar?.currencyIcon is { } icon) icon.Transform.LocalScale = Vector3.One;
            if (item.currency is null || item.currencyBar?.currencyText is not { } text) continue;
            text.Value = StoredBalance(item.currency).ToString(CultureInfo.InvariantCulture);
            text.Color = item.defaultColor;
        }
    }

    private int StoredBalance(Currency currency) => Engine.Prefs.GetInt(currency.id, currency.startAmount);
}
