using System.Globalization;
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Input;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Economy;
using TractorSiege.Game.Flow;

namespace TractorSiege.Game.Presentation;

/// <summary>
/// The garage: the balance, each upgrade's level, effect and price, each power-up's count and
/// price, a buy button on every row and a way back. A button that cannot buy says why: the Cash
/// still missing, the top level, or a full stock.
/// </summary>
/// <remarks>
/// Lifecycle: created (becomes <see cref="Instance"/>) → first active (listens to the level
/// manager's load start, which closes the garage) → Closed ⇄ Open (<see cref="Open"/> rewrites every
/// row; every purchase rewrites them again) → lives with the persistent root. The rows are written
/// only on opening and after a purchase, never per frame. <see cref="FocusOrder"/> lists the
/// buttons top to bottom, the way back last, for keyboard and gamepad focus. Main thread only.
/// </remarks>
public sealed class GarageScreen : Component
{
    /// <summary>The texts and button of one row.</summary>
    public sealed class Row
    {
        public Text? title;
        public Text? detail;
        public Button? button;
        public Text? caption;

        /// <summary>The price on the button; empty at the maximum.</summary>
        public Text? price;
    }

    private static readonly PerEngine<GarageScreen> instance = new();

    /// <summary>The live garage, or null.</summary>
    public static GarageScreen? Instance => Live(instance.Value) ? instance.Value : null;

    /// <summary>The whole screen; hidden while the garage is closed.</summary>
    public UiElement? screen;

    public Text? balanceText;

    /// <summary>One row per upgrade, in the order of <see cref="GarageCatalog.Upgrades"/>.</summary>
    public Row[] upgradeRows = [];

    /// <summary>One row per power-up, in the order of <see cref="GarageCatalog.PowerUps"/>.</summary>
    public Row[] powerUpRows = [];

    public Button? backButton;

    /// <summary>The tractor's damage per shot before upgrades, for the effect lines.</summary>
    public float baseDamage = 20f;

    /// <summary>The tractor's full health before upgrades, for the effect lines.</summary>
    public float baseHealth = 100f;

    /// <summary>How far the caption sits above the middle of a buy button when the price is under it.</summary>
    public const float CaptionRaise = 18f;

    private Garage? garage;

    // What the player owns, read from this engine's store.
    private Garage Garage => garage ??= new Garage(Engine.Prefs);

    private readonly List<Button> focusOrder = new();
    private readonly Action close;
    private LevelManager? subscribedTo;

    public GarageScreen() => close = Close;

    /// <summary>The buttons in the order a focus moves through them: the upgrades, the power-ups, then back.</summary>
    public IReadOnlyList<Button> FocusOrder
    {
        get
        {
            if (focusOrder.Count == 0)
            {
                foreach (var row in upgradeRows) if (row.button is not null) focusOrder.Add(row.button);
                foreach (var row in powerUpRows) if (row.button is not null) focusOrder.Add(row.button);
                if (backButton is not null) focusOrder.Add(backButton);
            }
            return focusOrder;
        }
    }

    /// <summary>True while the garage is shown.</summary>
    public bool IsOpen => screen is { IsVisible: true };

    public override void OnCreated() => instance.Value = this;

    public override void OnStart()
    {
        subscribedTo = LevelManager.Instance;
        subscribedTo?.OnLoadStart.AddListener(close);
    }

    public override void OnDestroyed()
    {
        subscribedTo?.OnLoadStart.RemoveListener(close);
        subscribedTo = null;
    }

    /// <summary>Shows the garage with every row up to date, and the cash counter's count finished.</summary>
    public void Open()
    {
        // A win's count-up still running would leave the counter short of the balance shown here.
        CurrencyManager.Instance?.CompleteRewards();
        Refresh();
        CoverEndScreen();
        screen?.Show(true);
    }

    public void Close()
    {
        if (screen is { IsVisible: true }) screen.Hide(true);
        UncoverEndScreen();
    }

    // The end screen the garage opens over keeps its veil and stays shown (the world stays held, the
    // level's flow waits on it), but its panel steps aside until the garage closes: in many window
    // shapes the low loss screen reaches below or beside the garage, and its buttons would peek out.
    private Node? coveredPanel;

    private void CoverEndScreen()
    {
        if (GameLevelManager.instance is not { } level) return;
        foreach (var end in (ReadOnlySpan<UiElement?>)[level.winningScreenElement, level.losingcreenElement])
            if (Live(end) && end!.IsVisible && end.Node.FindChild(EndPanelName) is { Active: true } panel)
            {
                panel.Active = false;
                coveredPanel = panel;
                return;
            }
    }

    private void UncoverEndScreen()
    {
        if (coveredPanel is { } panel && Live(panel)) panel.Active = true;
        coveredPanel = null;
    }

    /// <summary>The name of an end screen's panel, under its veil.</summary>
    public const string EndPanelName = "Panel";

    /// <summary>Buys the upgrade's next level and rewrites the rows.</summary>
    public PurchaseResult BuyUpgrade(Upgrade upgrade)
    {
        var result = Garage.Buy(upgrade);
        Refresh();
        return result;
    }

    /// <summary>Buys one of the power-up and rewrites the rows.</summary>
    public PurchaseResult BuyPowerUp(PowerUp powerUp)
    {
        var result = Garage.Buy(powerUp);
        Refresh();
        return result;
    }

    /// <summary>Writes the balance and every row from the saved state.</summary>
    public void Refresh()
    {
        var balance = Garage.Balance();
        if (balanceText is not null) balanceText.Value = "Cash " + Number(balance);
        var upgrades = GarageCatalog.Upgrades;
        for (var i = 0; i < upgrades.Length && i < upgradeRows.Length; i++) WriteUpgrade(upgradeRows[i], upgrades[i], balance);
        var powerUps = GarageCatalog.PowerUps;
        for (var i = 0; i < powerUps.Length && i < powerUpRows.Length; i++) WritePowerUp(powerUpRows[i], powerUps[i], balance);
    }

    /// <summary>The line that says what the upgrade does now and at its next level.</summary>
    public string EffectLine(Upgrade upgrade)
    {
        var level = Garage.Level(upgrade);
        var (what, baseValue) = upgrade == Upgrade.Power ? ("Shot damage ", baseDamage) : ("Full health ", baseHealth);
        var now = Number(Effect(upgrade, baseValue, level));
        return level >= GarageCatalog.MaxUpgradeLevel
            ? what + now
            : what + now + ", next " + Number(Effect(upgrade, baseValue, level + 1));
    }

    // A shot's damage is rounded to whole points where it is dealt; the line shows what a shot deals.
    private static float Effect(Upgrade upgrade, float baseValue, int level) => upgrade == Upgrade.Power
        ? Combat.PlayerProjectileController.ShotDamage(baseValue, GarageCatalog.Multiplier(upgrade, level))
        : baseValue * GarageCatalog.Multiplier(upgrade, level);

    private void WriteUpgrade(Row row, Upgrade upgrade, int balance)
    {
        var level = Garage.Level(upgrade);
        var price = GarageCatalog.UpgradePrice(level);
        if (row.title is not null)
            row.title.Value = GarageCatalog.Title(upgrade) + "  level " + Number(level) + "/" + Number(GarageCatalog.MaxUpgradeLevel);
        if (row.detail is not null) row.detail.Value = EffectLine(upgrade);
        WriteButton(row, price, balance, "Top level");
    }

    private void WritePowerUp(Row row, PowerUp powerUp, int balance)
    {
        var held = Garage.Held(powerUp);
        int? price = held < GarageCatalog.MaxHeld ? GarageCatalog.PowerUpPrice(powerUp) : null;
        if (row.title is not null)
            row.title.Value = GarageCatalog.Title(powerUp) + "  held " + Number(held) + "/" + Number(GarageCatalog.MaxHeld);
        if (row.detail is not null) row.detail.Value = GarageCatalog.Describe(powerUp) + "  [" + KeyName(powerUp) + " / " + GarageCatalog.PadButtonName(powerUp) + "]";
        WriteButton(row, price, balance, "Full");
    }

    // The caption says what a press would do, or why it cannot.
    private static void WriteButton(Row row, int? price, int balance, string atMaximum)
    {
        string caption;
        bool buyable;
        if (price is not { } p) (caption, buyable) = (atMaximum, false);
        else if (balance < p) (caption, buyable) = ("Need " + Number(p - balance) + " more", false);
        else (caption, buyable) = ("Buy", true);
        if (row.caption is not null)
        {
            row.caption.Value = caption;
            // Alone on the face (no price under it), the caption sits in the middle.
            if (row.caption.Node.GetComponent<RectTransform>() is { } rect)
                rect.AnchoredPosition = new Vector2(0f, price is null ? 0f : CaptionRaise);
        }
        if (row.price is not null) row.price.Value = price is { } shown ? Number(shown) + " Cash" : "";
        if (row.button is not null) row.button.Interactable = buyable;
    }

    private static string KeyName(PowerUp powerUp) => Number(GarageCatalog.KeyFor(powerUp) - Key.Digit0);

    private static string Number(float value) => float.Round(value, 1).ToString("0.#", CultureInfo.InvariantCulture);
}
