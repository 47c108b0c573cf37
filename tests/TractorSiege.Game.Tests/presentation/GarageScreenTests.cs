/*
 * Plays the garage inside a running GameWorld: buying, button texts, keyboard focus, the cash
 * counter, and what upgrades do to health and shot damage. Level seeds the stored preferences
 * before the world begins, then the tests step frames, complete the level where they need the win
 * screen, and press buttons found by node name or call the buying methods directly. Results are
 * read from the screen's rows, from the preferences and from the live tractor. Frames must pass
 * between an action and its check wherever the game reacts over time.
 */
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Input;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Combat;
using TractorSiege.Game.Content;
using TractorSiege.Game.Economy;
using TractorSiege.Game.Flow;
using TractorSiege.Game.Presentation;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Presentation;

/// <summary>The garage as the game builds it, reached from a real level's win screen.</summary>
public sealed class GarageScreenTests
{
    /// <summary>
    /// The preferences are written in the beforeBegin callback, so stored balances and levels are
    /// in place before the game starts and reads them. Writing them after construction could come
    /// too late for values that are taken at level start.
    /// </summary>
    private static GameWorld Level(params (string Key, int Value)[] prefs) =>
        new(startIndex: 2, beforeBegin: engine =>
        {
            foreach (var (key, value) in prefs) engine.Prefs.SetInt(key, value);
        });

    /// <summary>
    /// Single throws when no button or more than one has the name, so each lookup also proves that
    /// the name is unique.
    /// </summary>
    private static Button ButtonNamed(GameWorld world, string name) =>
        world.Engine.Service<UiSystem>().Buttons.Single(b => b.Node.Name == name);

    /// <summary>
    /// Packs what a player sees on a row's button into one tuple, so that a single assertion
    /// compares caption, price and state together.
    /// </summary>
    private static (string Caption, string Price, bool Interactable) Face(GarageScreen.Row row) =>
        (row.caption!.Value, row.price!.Value, row.button!.Interactable);

    [Fact]
    public void VictoryGarageButton_OpensTheGarage_ShowingBalanceLevelsCountsAndWhyAButtonCannotBuy()
    {
        // The seeds put the rows in different states at a balance of 80: Power at level 0 is
        // affordable, Energy is at its top level, shields are at their limit of 3, and repair
        // costs more than there is.
        using var world = Level((Garage.CurrencyId, 5), (PlayerPrefKeys.EnergyLevel, 10), (PlayerPrefKeys.ShieldsHeld, 3), (PlayerPrefKeys.RepairsHeld, 1));
        world.Frame();
        GameLevelManager.instance!.OnLevelComplete(); // pays 75: the balance is 80
        world.Frames(30);
        var garage = GarageScreen.Instance!;
        // Winning alone must not open the garage; only its button does.
        Assert.False(garage.IsOpen);

        ButtonNamed(world, GarageInterface.OpenButtonName).Click();
        world.Frames(20);

        Assert.True(garage.IsOpen);
        Assert.Equal("Cash 80", garage.balanceText!.Value);
        var power = garage.upgradeRows[0];
        var energy = garage.upgradeRows[1];
        Assert.Equal("Power  level 0/10", power.title!.Value);
        Assert.Equal("Shot damage 20, next 21", power.detail!.Value);
        Assert.Equal(("Buy", "75 Cash", true), Face(power));
        // Each energy level adds 2 to a base of 100, so level 10 gives 120. At the top level the
        // line has no next figure.
        Assert.Equal("Full health 120", energy.detail!.Value);
        Assert.Equal(("Top level", "", false), Face(energy));
        var (shield, rapid, repair) = (garage.powerUpRows[0], garage.powerUpRows[1], garage.powerUpRows[2]);
        Assert.Equal("Shield  held 3/3", shield.title!.Value);
        Assert.Equal(("Full", "", false), Face(shield));
        Assert.Equal(("Buy", "60 Cash", true), Face(rapid));
        Assert.Equal("Repair  held 1/3", repair.title!.Value);
        Assert.Equal("25 % of full health back  [3 / B]", repair.detail!.Value); // its key and gamepad button
        // The missing amount is price minus balance: 200 - 80 = 120.
        Assert.Equal(("Need 120 more", "200 Cash", false), Face(repair));

        // The first purchase leaves 5: Power's next level (100) and rapid fire (60) now say what is missing.
        ButtonNamed(world, GarageInterface.BuyButtonName(Upgrade.Power)).Click();
        // No frame is stepped after the click, so the purchase itself has to refresh the balance
        // and all the rows, not just the one bought.
        Assert.Equal("Cash 5", garage.balanceText.Value);
        Assert.Equal("Power  level 1/10", power.title.Value);
        Assert.Equal(("Need 95 more", "100 Cash", false), Face(power));
        Assert.Equal(("Need 55 more", "60 Cash", false), Face(rapid));
        Assert.Equal(("Need 195 more", "200 Cash", false), Face(repair));
        Assert.Equal(5, world.Prefs.GetInt(Garage.CurrencyId));

        ButtonNamed(world, GarageInterface.BackButtonName).Click();
        world.Frames(20);
        Assert.False(garage.IsOpen);
        Assert.True(GameLevelManager.instance.winningScreenElement!.IsVisible);
        // One button for each row plus the back button, which comes last.
        Assert.Equal(garage.FocusOrder.Count, garage.upgradeRows.Length + garage.powerUpRows.Length + 1);
        Assert.Same(garage.backButton, garage.FocusOrder[^1]);

        // Leaving the level closes the garage with it.
        garage.Open();
        world.Levels.LoadNextLevel();
        world.FinishLoading();
        Assert.False(garage.IsOpen);
    }

    /// <summary>
    /// Presses each navigation key twelve times and collects every node that gets the focus. The
    /// sets must be equal, which checks two things: each garage button can be reached, and no
    /// button of the win screen below, nor an empty focus, ever turns up.
    /// </summary>
    [Fact]
    public void OverTheWinScreen_TheFocusStaysInTheGarage()
    {
        using var world = Level((Garage.CurrencyId, 500));
        world.Frame();
        GameLevelManager.instance!.OnLevelComplete();
        world.Frames(30);
        var focus = world.Engine.Service<UiSystem>().Focus;
        ButtonNamed(world, GarageInterface.OpenButtonName).Click();
        world.Frames(20);
        var garage = GarageScreen.Instance!;

        var input = world.Engine.Input;
        var reached = new HashSet<string>();
        foreach (var key in (Key[])[Key.Tab, Key.Down, Key.Right, Key.Left, Key.Up])
            for (var i = 0; i < 12; i++)
            {
                // Press and release are queued as a pair, so each round counts as one new key
                // press and not as a held key.
                input.QueueKey(key, true);
                input.QueueKey(key, false);
                world.Frames(2);
                reached.Add(focus.Focused?.Node.Name ?? "nothing");
            }
        var garageButtons = garage.FocusOrder.Select(b => b.Node.Name).ToHashSet();
        Assert.Equal(garageButtons, reached);
    }

    [Fact]
    public void Purchase_UpdatesAndFlashesTheCashCounter_EvenDuringTheWinCountUp()
    {
        using var world = Level((Garage.CurrencyId, 100));
        world.Frame();
        var item = CurrencyManager.Instance!.currencies[0];
        var label = item.currencyBar!.currencyText!;
        var icon = item.currencyBar.currencyIcon!.Transform;
        GameLevelManager.instance!.OnLevelComplete(); // 175 stored; the counter counts up over the next seconds
        world.Frames(100); // the coins are in flight, the count-up has begun

        // 175 - 75 leaves 100. Buying while the counter still runs towards 175 is the point of the
        // test: a count-up that ignored the purchase would end on the old sum.
        Assert.Equal(PurchaseResult.Bought, GarageScreen.Instance!.BuyUpgrade(Upgrade.Energy));

        // The flash and the pulse are over by the end, so colour and icon size are sampled on
        // every frame and searched afterwards.
        var colours = new List<Vector4>();
        var largestIcon = 0f;
        for (var i = 0; i < 300; i++)
        {
            world.Frame();
            colours.Add(label.Color);
            largestIcon = float.Max(largestIcon, icon.LocalScale.X);
        }
        Assert.Equal("100", label.Value);
        Assert.Contains(item.deductionColor, colours);
        Assert.Equal(item.defaultColor, label.Color);
        Assert.True(largestIcon > 1.05f, $"the icon never pulsed ({largestIcon})");
    }

    [Fact]
    public void Upgrades_CountFromTheNextLevelStart()
    {
        using var world = Level((PlayerPrefKeys.PowerLevel, 5), (PlayerPrefKeys.EnergyLevel, 3), (Garage.CurrencyId, 500));
        world.Frame();
        var health = PowerUpController.Current!.health!;
        var weapon = PowerUpController.Current.weapon!;
        // 100 + 3 levels of 2 points; the tractor also starts with its health full at the raised
        // maximum.
        Assert.Equal(106f, health.health, 3);
        Assert.Equal(health.health, health.currentHealth);

        // A fired shot carries the upgraded damage: 20 x 1.3.
        Bullet? shot = null;
        // The condition stores the bullet as it tests for it, so the shot is caught while still in
        // flight. The limit of 300 keeps a tractor that never fires from hanging the test.
        Assert.True(world.Host.StepUntil(() => (shot = ActiveShot(weapon)) is not null, 300), "the tractor never fired");
        Assert.Equal(26f, shot!.hitPower, 3);

        // Buys through the stored preferences while the level runs. The live tractor must keep its
        // 106, and only the restarted level, whose controller is fetched anew, has 108.
        Assert.Equal(PurchaseResult.Bought, new Garage(world.Prefs).Buy(Upgrade.Energy));
        Assert.Equal(106f, health.health, 3);
        world.Levels.RestartLevel();
        world.FinishLoading();
        Assert.Equal(108f, PowerUpController.Current!.health!.health, 3);
    }

    /// <summary>
    /// Runs each level from 0 to 10. Level 1 works out at 21.2 and must deal 21, level 3 at 23.6
    /// and must deal 24.
    /// </summary>
    [Theory]
    [InlineData(0)] [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)]
    [InlineData(6)] [InlineData(7)] [InlineData(8)] [InlineData(9)] [InlineData(10)]
    public void EveryPowerLevel_DealsWholePointsOfDamage_AsTheGarageSays(int level)
    {
        using var world = Level((PlayerPrefKeys.PowerLevel, level));
        world.Frame();
        var weapon = PowerUpController.Current!.weapon!;
        Bullet? shot = null;
        Assert.True(world.Host.StepUntil(() => (shot = ActiveShot(weapon)) is not null, 300), "the tractor never fired");

        var damage = shot!.hitPower;
        Assert.Equal(float.Floor(damage), damage);
        // Each level's 6 % of the base 20 stays within half a point of the exact figure.
        Assert.InRange(damage, 20f * (1f + 0.06f * level) - 0.5f, 20f * (1f + 0.06f * level) + 0.5f);
        var line = GarageScreen.Instance!.EffectLine(Upgrade.Power);
        Assert.StartsWith("Shot damage " + damage.ToString(System.Globalization.CultureInfo.InvariantCulture), line);
        // The line can also name the next level's damage, so this rules out a fraction in that
        // figure too.
        Assert.DoesNotContain(".", line);
    }

    /// <summary>
    /// Returns the first bullet in flight that this weapon launched, or null when there is none.
    /// Pooled nodes stay in the list while inactive, and other shooters' bullets may be active, so
    /// both are filtered out.
    /// </summary>
    private static Bullet? ActiveShot(PlayerProjectileController weapon)
    {
        foreach (var node in PoolManager.instance!.pooledObjects)
            if (node.ActiveInHierarchy && node.GetComponent<Bullet>() is { } bullet && bullet.launcher == weapon) return bullet;
        return null;
    }
}
