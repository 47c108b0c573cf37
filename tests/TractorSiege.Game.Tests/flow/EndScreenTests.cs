/*
 * Ends a level as won or lost and checks how the end screen, the coin reward, the garage, the
 * pause menu and scene loading share the screen. The constructor opens the level at build index 2
 * with 20 coins and level number 4 stored. Each test calls End to finish the level and let some
 * time pass, then sends keys, pad buttons or clicks and steps frames. How long End waits decides
 * whether a test acts during the reward count or after it.
 */
using System.Globalization;
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Input;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Content;
using TractorSiege.Game.Economy;
using TractorSiege.Game.Flow;
using TractorSiege.Game.Presentation;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Flow;

/// <summary>The win and loss screens of the stand-in level, with the persistent root: the reward, the keys, the buttons.</summary>
public sealed class EndScreenTests : IDisposable
{
    private readonly GameWorld world;

    public EndScreenTests()
    {
        // The preferences are written before the game begins, so the managers start from these
        // values and not from defaults.
        world = new GameWorld(scenes: GameScenes.AddStandIns, startIndex: 2, beforeBegin: engine =>
        {
            engine.Prefs.SetInt(PlayerPrefKeys.CurrentLevel, 4);
            engine.Prefs.SetInt(Garage.CurrencyId, 20);
        });
        world.Frame();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Looked up afresh on each use, because replaying the level brings a new manager; a reference
    /// kept from before would point at the old one.
    /// </summary>
    private static GameLevelManager Flow => GameLevelManager.instance!;

    private GameEngine Engine => world.Engine;

    private FocusNavigator Focus => Engine.Service<UiSystem>().Focus;

    private static Text Counter => CurrencyManager.Instance!.currencies[0].currencyBar!.currencyText!;

    private int Stored => world.Prefs.GetInt(Garage.CurrencyId, 0);

    private static UiElement End(bool won) => won ? Flow.winningScreenElement! : Flow.losingcreenElement!;

    /// <summary>
    /// Single throws when no button or more than one has the name, so a wrong name stops the test
    /// here.
    /// </summary>
    private Button ButtonNamed(string name) => Engine.Service<UiSystem>().Buttons.Single(b => b.Node.Name == name);

    /// <summary>
    /// Press and release are queued together before any frame runs; the two frames give the game
    /// time to take them in and react.
    /// </summary>
    private void Tap(Key key)
    {
        Engine.Input.QueueKey(key, true);
        Engine.Input.QueueKey(key, false);
        world.Frames(2);
    }

    /// <summary>
    /// The pad is set as a state, one bit per button, and not as queued events. The press needs a
    /// frame of its own, or the release would overwrite it before the game saw it.
    /// </summary>
    private void Pad(GamepadButton button)
    {
        Engine.Input.SetGamepad(true, Vector2.Zero, 1u << (int)button);
        world.Frame();
        Engine.Input.SetGamepad(true, Vector2.Zero, 0u);
        world.Frame();
    }

    /// <summary>
    /// The settle time picks the moment: 0.4 or 1.3 seconds after a win falls within the reward
    /// count, while 3 seconds leaves the screen at rest.
    /// </summary>
    private void End(bool won, float settle)
    {
        if (won) Flow.OnLevelComplete();
        else Flow.OnLevelFail();
        world.Host.StepSeconds(settle);
    }

    [Fact]
    public void NextLevel_PressedByFocusDuringTheCount_LoadsOnlyAfterTheRewardAndThePanelHaveGone()
    {
        End(won: true, settle: 0.4f);
        var currency = CurrencyManager.Instance!;
        var loading = world.Levels.loadingScreenUIEG!;
        Assert.True(currency.IsRewarding);
        Assert.Equal(ButtonNamed("NextLevelButton"), Focus.Focused);
        Tap(Key.Enter);
        Assert.True(world.Levels.IsLoading);

        // Minus one means not seen yet; afterwards each holds the first frame on which its change
        // was noticed.
        var rewardEndedAt = -1;
        var loadingShownAt = -1;
        // The cap of 900 frames keeps a load that never ends from hanging the test.
        for (var frame = 0; frame < 900 && world.Levels.IsLoading; frame++)
        {
            if (rewardEndedAt < 0 && !currency.IsRewarding) rewardEndedAt = frame;
            if (loadingShownAt < 0 && loading.IsVisible) loadingShownAt = frame;
            if (loading.IsVisible)
            {
                // Over the loading screen: no end screen, not even fading out, and no focus ring.
                Assert.False(GameLevelManager.instance is { EndScreenInView: true }, $"the win screen shows under the loading screen (frame {frame})");
                Assert.Null(Focus.Focused);
            }
            else if (rewardEndedAt < 0) Assert.Equal(2, world.ActiveBuildIndex);
            world.Frame();
        }
        // Tells a finished load from a loop that merely ran into its cap.
        Assert.False(world.Levels.IsLoading);
        // The lower bound of 1 rejects both -1, a reward never seen to end, and 0, a reward
        // already over when the wait began.
        Assert.InRange(rewardEndedAt, 1, int.MaxValue);
        Assert.True(loadingShownAt > rewardEndedAt, $"loading showed at frame {loadingShownAt}, the reward ended at {rewardEndedAt}");
        Assert.Equal(3, world.ActiveBuildIndex);
        Assert.Equal(Stored.ToString(CultureInfo.InvariantCulture), Counter.Value);
        // The 20 coins stored at the start plus a reward of 75.
        Assert.Equal(95, Stored);
    }

    [Fact]
    public void Garage_OpenedDuringTheCount_ShowsTheBalanceTheCounterShows_EveryFrame()
    {
        End(won: true, settle: 1.3f); // coins in flight, the counter part way
        Assert.True(CurrencyManager.Instance!.IsRewarding);
        Assert.NotEqual("95", Counter.Value);

        ButtonNamed(GarageInterface.OpenButtonName).Click();
        var garage = GarageScreen.Instance!;
        // The first pass runs before any frame has been stepped, so the click itself must already
        // have brought counter, garage and stored balance together.
        for (var i = 0; i < 240; i++)
        {
            Assert.Equal("Cash " + Counter.Value, garage.balanceText!.Value);
            Assert.Equal(Stored.ToString(CultureInfo.InvariantCulture), Counter.Value);
            world.Frame();
        }
        // Coins still flying when the garage opened must be back in the pool by now.
        Assert.Equal(0, CurrencyManager.Instance.currencies[0].currencyPool.Count(c => c.Active));
        Assert.True(garage.IsOpen);
    }

    public enum Way { Escape, P, Start }

    [Theory]
    [InlineData(true, Way.Escape)]
    [InlineData(true, Way.P)]
    [InlineData(true, Way.Start)]
    [InlineData(false, Way.Escape)]
    [InlineData(false, Way.Start)]
    public void ThePauseKeys_OnAnEndScreen_LeaveItAsItIs(bool won, Way way)
    {
        End(won, settle: 3f);
        // Kept for comparison, since a key that skipped or restarted the level could change the
        // stored number.
        var level = Prefs(PlayerPrefKeys.CurrentLevel);
        switch (way)
        {
            case Way.Escape: Tap(Key.Escape); break;
            case Way.P: Tap(Key.P); break;
            case Way.Start: Pad(GamepadButton.Start); break;
        }
        // Gives a menu or a load set off by the key time to show itself before the checks.
        world.Host.StepSeconds(0.5f);

        Assert.False(PauseMenu.Instance!.IsOpen);
        Assert.True(End(won).IsVisible);
        Assert.False(world.Levels.IsLoading);
        Assert.Equal(2, world.ActiveBuildIndex);
        Assert.Equal(level, Prefs(PlayerPrefKeys.CurrentLevel));
        // The pause button takes no press there, and its action is refused as well.
        Assert.False(ButtonNamed("PauseButton").Interactable);
        // Calls the menu directly, past the disabled button, to show that Open itself refuses.
        PauseMenu.Instance.Open();
        world.Frame();
        Assert.False(PauseMenu.Instance.IsOpen);
    }

    private int Prefs(string key) => world.Prefs.GetInt(key, 0);

    [Fact]
    public void Defeated_OffersPlayAgainAndGarage_BothReachedByFocus()
    {
        End(won: false, settle: 0.5f);
        var reached = new HashSet<string>();
        // Four tabs over two buttons go round more than once. If focus were lost on the way,
        // "nothing" would join the set and break the comparison below.
        for (var i = 0; i < 4; i++)
        {
            reached.Add(Focus.Focused?.Node.Name ?? "nothing");
            Tap(Key.Tab);
        }
        // The names are sorted first, so the order in which focus reached them does not matter.
        Assert.Equal(["PlayAgainButton", GarageInterface.RetryOpenButtonName], reached.Order());
        Tap(Key.Left);
        Assert.Equal(GarageInterface.RetryOpenButtonName, Focus.Focused!.Node.Name);
        Tap(Key.Right);
        Assert.Equal("PlayAgainButton", Focus.Focused!.Node.Name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Defeated_Garage_ComesBackToDefeated_ThenPlayAgainReplaysTheLevelWithTheUpgrade(bool byEscape)
    {
        // Replaces the 20 coins from the constructor, so that the upgrade below can be paid for.
        world.Prefs.SetInt(Garage.CurrencyId, 100);
        End(won: false, settle: 0.5f);
        ButtonNamed(GarageInterface.RetryOpenButtonName).Click();
        world.Host.StepSeconds(0.5f);
        var garage = GarageScreen.Instance!;
        Assert.True(garage.IsOpen);
        Assert.Equal(PurchaseResult.Bought, garage.BuyUpgrade(Upgrade.Energy));

        if (byEscape) Tap(Key.Escape);
        else ButtonNamed(GarageInterface.BackButtonName).Click();
        world.Host.StepSeconds(0.5f);
        Assert.False(garage.IsOpen);
        Assert.False(PauseMenu.Instance!.IsOpen);
        Assert.True(Flow.losingcreenElement!.IsVisible);
        Assert.Contains(Focus.Focused?.Node.Name, (string[])["PlayAgainButton", GarageInterface.RetryOpenButtonName]);

        var level = Prefs(PlayerPrefKeys.CurrentLevel);
        // The replayed level has the same build index, so only a different manager object proves
        // that the scene was really loaded again.
        var before = Flow;
        ButtonNamed("PlayAgainButton").Click();
        world.FinishLoading();
        Assert.NotSame(before, Flow);
        Assert.Equal(2, world.ActiveBuildIndex);
        Assert.Equal(level, Prefs(PlayerPrefKeys.CurrentLevel));
        Assert.False(Flow.losingcreenElement!.IsVisible);
        // A new Garage over the stored preferences shows that the upgrade was saved and outlived
        // the reload, not just held by the screen.
        Assert.Equal(1, new Garage(world.Prefs).Level(Upgrade.Energy));
    }
}
