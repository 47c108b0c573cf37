/*
 * Tests how a currency manager stores rewards and deductions and how it shows them. An animated
 * reward saves the balance at once, then pops coins up from a pool, flies them to the counter's
 * icon and counts the label up as they land. Build makes the canvas, counter, coin template and
 * manager, and each test calls it first or right after setting the frame time. Run then steps the
 * world and keeps one sample per frame, from which the timelines are checked. Two animation
 * routines and the coins' growth are also started directly.
 */
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Economy;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Presentation;

/// <summary>A cash counter on a screen canvas and a currency manager with the default settings.</summary>
public sealed class CurrencyManagerTests : IDisposable
{
    /// <summary>
    /// The two colours differ, so comparing the label's colour with them tells whether it is
    /// tinted.
    /// </summary>
    private static readonly Vector4 Gold = new(1f, 0.8f, 0f, 1f);
    private static readonly Vector4 Plain = new(0.9f, 0.9f, 0.9f, 1f);

    private readonly GameWorld world = new(installContent: false);
    private CurrencyManager manager = null!;
    private CurrencyManager.CurrencyItem item = null!;
    private Text label = null!;
    private RectTransform icon = null!;

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Called by the tests instead of the constructor, so each can choose the currency, and the
    /// frame time before the world's first frame.
    /// </summary>
    private void Build(Currency? currency = null)
    {
        var canvas = world.Spawn("Canvas").AddComponent<Canvas>();
        var counter = new Node("Counter", canvas.Node);
        icon = counter.AddComponent<RectTransform>();
        icon.SetAnchors(new Vector2(1f, 1f));
        icon.AnchoredPosition = new Vector2(-100f, -100f);
        var labelNode = new Node("Label", canvas.Node);
        labelNode.AddComponent<RectTransform>();
        label = labelNode.AddComponent(new Text { Color = Plain });
        var bar = counter.AddComponent(new CurrencyBar { currencyIcon = icon, currencyText = label });
        var holder = new Node("Holder", canvas.Node);
        holder.AddComponent<RectTransform>();
        // The template runs this factory for each new coin, so no two coins share a node.
        var coin = new Template("Coin", () =>
        {
            var n = new Node("Coin");
            n.AddComponent<RectTransform>().SizeDelta = new Vector2(60f, 60f);
            n.AddComponent(new Image { Shape = GameIcons.Coin, RaycastTarget = false });
            return n;
        });
        item = new CurrencyManager.CurrencyItem
        {
            currency = currency ?? new Currency("Cash"),
            currencyBar = bar,
            currencyPrefab = coin,
            poolHolder = holder.Transform,
            additionColor = Gold,
            defaultColor = Plain,
        };
        manager = world.Spawn("Currency").AddComponent(new CurrencyManager { currencies = { item } });
        world.Engine.Spawn(holder, canvas.Node);
        // After this frame the manager has started and the label shows the stored balance or,
        // without one, the start amount.
        world.Frame();
    }

    /// <summary>
    /// The fallback of -1 tells a balance that was never stored from a stored zero.
    /// </summary>
    private int Stored => world.Prefs.GetInt("Cash", -1);

    /// <summary>
    /// Landed coins stay in the pool switched off, so the pool's size is the number ever created
    /// and this is the number in use.
    /// </summary>
    private int ActiveCoins => item.currencyPool.Count(c => c.Active);

    /// <summary>One sample per frame of what the player sees.</summary>
    private sealed record Sample(float Time, int Coins, string Label, Vector4 Color, float IconScale);

    /// <summary>
    /// Steps first and samples afterwards, so the state before the first frame is not in the list.
    /// Four seconds give 240 samples at 60 frames per second.
    /// </summary>
    private List<Sample> Run(float seconds)
    {
        var samples = new List<Sample>();
        var frames = (int)(seconds * 60f);
        for (var i = 0; i < frames; i++)
        {
            world.Frame();
            samples.Add(new Sample(GameClock.Now, ActiveCoins, label.Value, label.Color, icon.Transform.LocalScale.X));
        }
        return samples;
    }

    [Theory]
    [InlineData(75, 10)]
    [InlineData(3, 3)]
    public void AddCurrency_Animated_ShowsOneCoinPerUnitUpToTen(int amount, int coins)
    {
        Build();
        manager.AddCurrency("Cash", amount, true);
        var samples = Run(4f);
        // The peak equals the full number of coins, so all of them are out together before the
        // first one lands.
        Assert.Equal(coins, samples.Max(s => s.Coins));
        Assert.Equal(coins, item.currencyPool.Count);
        Assert.All(item.currencyPool, c => Assert.False(c.Active));
        Assert.Equal(amount, Stored);
    }

    [Fact]
    public void RewardTimeline_CountsUpFromTheLabelWhileCoinsLand_TintsPulsesAndEndsOnTheBalance()
    {
        Build();
        world.Prefs.SetInt("Cash", 20);
        // The balance was written straight to the preferences, so the label has to be refreshed to
        // show 20 before the reward starts.
        manager.InitializeCurrenciesText();
        Assert.Equal("20", label.Value);
        var start = GameClock.Now;
        manager.AddCurrency("Cash", 75, true);
        // The full balance is saved in the call itself, so leaving during the animation would lose
        // no money.
        Assert.Equal(95, Stored);

        // Coins pop up inside the disc around the holder, from nothing.
        var shown = item.currencyPool.Where(c => c.Active).ToList();
        // The first coin appears during the call, before any frame has run.
        Assert.Single(shown);
        Assert.Equal(Vector3.Zero, shown[0].Transform.LocalScale);
        Assert.InRange(shown[0].GetComponent<RectTransform>()!.AnchoredPosition.Length(), 0f, CurrencyManager.CoinSpreadRadius);

        var samples = Run(4f);
        // Ten coins have nine gaps between them, so the last appears between 9 × 0.05 = 0.45 s and
        // 9 × 0.15 = 1.35 s, plus a frame.
        var showEnd = samples.First(s => s.Coins == 10).Time - start;
        // Ten coins, each 0.05 to 0.15 s after the last.
        Assert.InRange(showEnd, 0.45f - 1e-3f, 1.35f + 1f / 60f);

        // The label is tinted when a coin lands, so the first sample in another colour marks the
        // first landing.
        var firstLanding = samples.First(s => s.Color != Plain);
        var firstChange = samples.First(s => s.Label != "20");
        // The count-up begins when the first coin lands, half a second after it took off.
        Assert.InRange(firstChange.Time - firstLanding.Time, -1e-3f, 1f / 30f);
        var counted = samples.Select(s => int.Parse(s.Label)).ToList();
        for (var i = 1; i < counted.Count; i++) Assert.True(counted[i] >= counted[i - 1], "The count-up never goes back.");
        Assert.Equal(95, counted[^1]);

        // The label tints while coins land and returns to normal at the end; the icon pulses up to 1.1.
        Assert.Contains(samples, s => s.Color == Gold);
        Assert.Equal(Plain, samples[^1].Color);
        var peak = samples.Max(s => s.IconScale);
        // Sampling once per frame can miss the very top of the pulse, so any peak from 1.02 up to
        // the limit of 1.1 is accepted.
        Assert.InRange(peak, 1.02f, 1.1f + 1e-4f);
        Assert.Equal(1f, samples[^1].IconScale);
        Assert.Equal(0, samples[^1].Coins);
    }

    [Fact]
    public void CoinAppearance_OvershootsOnTheWay_AndEndsAtExactlyFullSize()
    {
        Build();
        var coin = item.currencyPrefab!.Instantiate(item.poolHolder!.Node);
        coin.Transform.LocalScale = Vector3.Zero;
        // Starts the growth routine by itself, without a reward, so the only thing changing this
        // coin's scale is the routine under test.
        var handle = manager.StartRoutine(manager.C_ShowingUnits(coin.Transform));
        var peak = 0f;
        while (!handle.IsDone)
        {
            world.Frame();
            peak = float.Max(peak, coin.Transform.LocalScale.X);
        }
        Assert.True(peak > 1f, $"the elastic growth peaked at {peak}");
        // Compared exactly: the routine must finish by setting full size, not stop near it.
        Assert.Equal(Vector3.One, coin.Transform.LocalScale);
    }

    [Fact]
    public void CoinFlight_HeadsForTheIconWhereverItIsNow_AndLandsSwitchedOff()
    {
        Build();
        var coin = item.currencyPrefab!.Instantiate(item.poolHolder!.Node);
        var rect = coin.GetComponent<RectTransform>()!;
        rect.AnchoredPosition = new Vector2(-150f, 0f);
        // Measured on screen, because the coin and the icon have different parents and their
        // anchored positions cannot be compared. The icon's position is read afresh on each call,
        // so the distance follows it when it moves.
        float Distance() => Vector2.Distance(rect.GetScreenPivot(), icon.GetScreenPivot());
        var before = Distance();
        manager.StartRoutine(manager.C_MovingUnitsToBar(coin.Transform, item));
        world.Host.StepSeconds(0.25f);
        // A shift of about 72 canvas units, so a coin still heading for the old place would miss
        // the icon.
        icon.AnchoredPosition += new Vector2(-60f, -40f); // the counter moves mid-flight
        var closest = before;
        while (coin.Active)
        {
            // Measured before the step, because the coin switches itself off when it lands and the
            // loop then ends.
            closest = float.Min(closest, Distance());
            world.Frame();
        }
        // The last sample can be a frame short of the landing, so coming within 15% of the
        // starting distance is enough.
        Assert.True(closest < before * 0.15f, $"The coin came no closer than {closest} pixels (from {before}).");
    }

    [Fact]
    public void CountUp_RoundsHalvesToEven()
    {
        // Quarter-second frames from the very first, so each frame's progress is exact: 0.25, 0.5, 0.75.
        world.Host.FrameTime = 0.25f;
        Build();
        world.Prefs.SetInt("Cash", 5);
        label.Value = "0";
        manager.StartRoutine(manager.C_IncreasingText(item, 1f));
        var shown = new List<string>();
        // Eight frames cover two seconds, twice the length of the count-up, so the final balance
        // is reached.
        for (var i = 0; i < 8; i++)
        {
            world.Frame();
            // Keeps a value only when it differs from the one before, so frames with an unchanged
            // label add nothing.
            if (shown.Count == 0 || shown[^1] != label.Value) shown.Add(label.Value);
        }
        // 1.25 → 1, 2.5 → 2 (to even), 3.75 → 4, then the balance.
        Assert.Equal(new[] { "0", "1", "2", "4", "5" }, shown);
    }

    [Fact]
    public void AddCurrency_CountUpStartsFromWhateverTheLabelShows()
    {
        Build();
        // The label shows 500 while no balance is stored, so the count runs down from 500 to the
        // new balance of 5. It starts at the text on screen, not at the old balance.
        label.Value = "500";
        manager.AddCurrency("Cash", 5, true);
        var samples = Run(3f);
        var counted = samples.Select(s => int.Parse(s.Label)).Distinct().ToList();
        Assert.Equal(500, counted[0]);
        Assert.Equal(5, counted[^1]);
    }

    [Fact]
    public void AddCurrency_Capped_StoresTheCapButStillShowsTenCoinsAndCountsToIt()
    {
        Build(new Currency("Cash", isCapped: true, maxCap: 1000));
        world.Prefs.SetInt("Cash", 990);
        manager.InitializeCurrenciesText();
        manager.AddCurrency("Cash", 75, true);
        // 990 + 75 would be 1065, so the cap of 1000 is stored, and the count-up must end on that
        // same number.
        Assert.Equal(1000, Stored);
        var samples = Run(4f);
        Assert.Equal(10, samples.Max(s => s.Coins));
        Assert.Equal("1000", samples[^1].Label);
    }

    [Fact]
    public void AddCurrency_NoStoredBalance_StartsFromTheStartAmount()
    {
        Build(new Currency("Cash", startAmount: 50));
        Assert.Equal("50", label.Value);
        // With nothing stored, the reward is added to the start amount: 50 + 75 = 125.
        manager.AddCurrency("Cash", 75, false);
        Assert.Equal(125, Stored);
    }

    [Fact]
    public void AddCurrency_WithoutAnimation_ChangesTheBalanceOnly()
    {
        Build();
        manager.AddCurrency("Cash", 40, false);
        var samples = Run(2f);
        Assert.Equal(40, Stored);
        // The label stays at 0 with 40 stored, so a caller that skips the animation must refresh
        // the text itself, for example with InitializeCurrenciesText.
        Assert.All(samples, s => Assert.Equal("0", s.Label));
        Assert.Empty(item.currencyPool);
    }

    /// <summary>
    /// A negative amount is stored as it is: from an empty balance, -30 gives -30, with no floor at
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-30, -30)]
    public void AddCurrency_ZeroOrNegative_ShowsNoCoinsAndMovesTheLabelAfterHalfASecond(int amount, int balance)
    {
        Build();
        var start = GameClock.Now;
        // Starts from a tinted label with a number that matches neither balance, so both the text
        // and the colour must visibly change.
        label.Color = Gold;
        label.Value = "7";
        manager.AddCurrency("Cash", amount, true);
        Assert.Equal(balance, Stored);
        var samples = Run(1.5f);
        Assert.All(samples, s => Assert.Equal(0, s.Coins));
        var moved = samples.First(s => s.Label == balance.ToString());
        Assert.InRange(moved.Time - start, 0.5f - 1e-3f, 0.5f + 1f / 30f);
        Assert.Equal(Plain, samples[^1].Color);
    }

    [Fact]
    public void TwoRewards_StartedApart_BothComplete_AndThePoolGrowsOnlyWhenNoCoinIsFree()
    {
        Build();
        manager.AddCurrency("Cash", 3, true);
        // Only 0.2 s pass, so the second reward begins while the first one's coins are in use and
        // has to create three of its own.
        Run(0.2f);
        manager.AddCurrency("Cash", 3, true);
        var samples = Run(4f);
        Assert.Equal(6, item.currencyPool.Count); // the first reward's coins were still out
        Assert.Equal("6", samples[^1].Label);
        Assert.Equal(0, samples[^1].Coins);

        // All six coins are free by now, so a third reward reuses them and the pool stays at six.
        manager.AddCurrency("Cash", 3, true);
        Run(4f);
        Assert.Equal(6, item.currencyPool.Count);
        Assert.Equal("9", label.Value);
        Assert.Equal(Plain, label.Color);
    }

    [Fact]
    public void UnknownId_LogsTheErrorLineAndChangesNothing()
    {
        Build();
        manager.AddCurrency("Gems", 10, true);
        Assert.False(manager.DeductCurrency("Gems", 1));
        // Adding and deducting each log the line once, and the failed deduction also returns
        // false.
        Assert.Equal(2, world.LogLines.Of(LogLevel.Error).Count(l => l == CurrencyManager.UnknownIdMessage));
        Assert.False(world.Prefs.HasKey("Gems"));
        Assert.Empty(item.currencyPool);
    }

    [Fact]
    public void DeductCurrency_TakesOnlyWhatTheBalanceCovers_AndShowsIt()
    {
        Build();
        world.Prefs.SetInt("Cash", 100);
        // One more than the balance is refused outright: nothing is taken and the label is not
        // touched.
        Assert.False(manager.DeductCurrency("Cash", 101));
        Assert.Equal(100, Stored);
        Assert.Equal("0", label.Value);

        // Spending the whole balance is allowed. The label read 0 already, so the later deduction
        // from 50 to 30 is the one that shows it being updated.
        Assert.True(manager.DeductCurrency("Cash", 100));
        Assert.Equal(0, Stored);
        Assert.Equal("0", label.Value);
        world.Prefs.SetInt("Cash", 50);
        Assert.True(manager.DeductCurrency("Cash", 20));
        Assert.Equal("30", label.Value);
    }

    [Fact]
    public void SecondManager_WhileTheFirstLives_RemovesItsOwnComponent()
    {
        Build();
        var node = world.Spawn("Second");
        var second = node.AddComponent<CurrencyManager>();
        world.Frame();
        // The newcomer removes only its own component. Its node lives on, along with whatever else
        // it may carry, and the first manager remains the instance.
        Assert.False(second.IsAlive);
        Assert.True(node.IsAlive);
        Assert.Same(manager, CurrencyManager.Instance);
    }

    [Fact]
    public void CallsBeforeTheFirstActivation_FindNoIds()
    {
        // The node is inactive when it is spawned, so the manager has not yet been activated and
        // knows no ids. Even a currency in its own list is then reported as unknown, and nothing
        // is stored.
        var node = new Node("Currency") { Active = false };
        var early = node.AddComponent(new CurrencyManager { currencies = { new CurrencyManager.CurrencyItem { currency = new Currency("Cash") } } });
        world.Engine.Spawn(node);
        early.AddCurrency("Cash", 5, false);
        Assert.Contains(CurrencyManager.UnknownIdMessage, world.LogLines.Of(LogLevel.Error));
        Assert.False(world.Prefs.HasKey("Cash"));
    }
}
