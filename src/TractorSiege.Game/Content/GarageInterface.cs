using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Economy;
using TractorSiege.Game.Presentation;

namespace TractorSiege.Game.Content;

/// <summary>
/// The garage's interface: the garage screen on the persistent root, over the level's interface and
/// under the cash counter (so the counter's answer to a purchase shows), and the power-up buttons
/// of a level.
/// </summary>
/// <remarks>
/// Button node names are what the autoplay driver looks for: "GarageButton" on the win screen
/// ("RetryGarageButton" on the loss screen),
/// "Buy" + the upgrade or power-up's name + "Button" on the rows, "GarageBackButton" to leave.
/// </remarks>
public static class GarageInterface
{
    /// <summary>Sort order of the garage's canvas: above the level's interface (5), below the cash counter (10).</summary>
    public const int SortOrder = 8;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector4 RowColor = new(1f, 1f, 1f, 0.07f);
    private static readonly Vector4 DimColor = new(0.8f, 0.84f, 0.9f, 1f);

    /// <summary>The garage's panel: opaque, since it opens over the win screen's and the pause menu's panels.</summary>
    public static readonly Vector4 PanelColor = UiFactory.MenuPanelColor;

    /// <summary>Name of the win screen's button that opens the garage.</summary>
    public const string OpenButtonName = "GarageButton";

    /// <summary>Name of the loss screen's button that opens the garage (upgrade, then play again).</summary>
    public const string RetryOpenButtonName = "RetryGarageButton";

    /// <summary>Name of the garage's button that closes it.</summary>
    public const string BackButtonName = "GarageBackButton";

    /// <summary>Name of the buy button of a row.</summary>
    public static string BuyButtonName(Upgrade upgrade) => "Buy" + upgrade + "Button";

    public static string BuyButtonName(PowerUp powerUp) => "Buy" + powerUp + "Button";

    /// <summary>Builds the garage screen (closed) under <paramref name="root"/>.</summary>
    public static GarageScreen BuildScreen(Node root, float baseDamage, float baseHealth)
    {
        var node = new Node("Garage", root);
        var safe = UiFactory.SafeCanvas(node, "GarageCanvas", SortOrder);
        var screenRect = UiFactory.Fill(safe, "GarageScreen");
        // The backdrop takes every press, so nothing of the win screen behind it can be pressed.
        UiFactory.Image(UiFactory.Fill(screenRect.Node, "Backdrop"), SpriteShape.Rectangle, new Vector4(0f, 0f, 0f, 0.55f));
        var panel = UiFactory.FitInside(UiFactory.Rect(screenRect.Node, "Panel", Centre, new Vector2(980f, 1520f), Vector2.Zero));
        UiFactory.Image(panel, SpriteShape.RoundedRectangle, PanelColor).CornerRadius = 40f;
        UiFactory.Label(panel.Node, "Title", "Garage", new Vector2(0.5f, 1f), new Vector2(700f, 120f), new Vector2(0f, -90f), 90f);
        var balance = UiFactory.Label(panel.Node, "Balance", "Cash 0", new Vector2(0.5f, 1f), new Vector2(700f, 70f), new Vector2(0f, -185f), 54f);
        balance.Color = new Vector4(1f, 0.84f, 0.2f, 1f);

        var garage = node.AddComponent(new GarageScreen { balanceText = balance, baseDamage = baseDamage, baseHealth = baseHealth });
        Section(panel.Node, "UpgradesHeader", "Upgrades", -270f);
        var upgrades = GarageCatalog.Upgrades;
        garage.upgradeRows = new GarageScreen.Row[upgrades.Length];
        for (var i = 0; i < upgrades.Length; i++)
        {
            var upgrade = upgrades[i];
            garage.upgradeRows[i] = Row(panel.Node, upgrade.ToString(), BuyButtonName(upgrade), -370f - i * 180f, () => garage.BuyUpgrade(upgrade));
        }
        var powerUpsTop = -370f - upgrades.Length * 180f + 20f;
        Section(panel.Node, "PowerUpsHeader", "Power-ups", powerUpsTop);
        var powerUps = GarageCatalog.PowerUps;
        garage.powerUpRows = new GarageScreen.Row[powerUps.Length];
        for (var i = 0; i < powerUps.Length; i++)
        {
            var powerUp = powerUps[i];
            garage.powerUpRows[i] = Row(panel.Node, powerUp.ToString(), BuyButtonName(powerUp), powerUpsTop - 100f - i * 180f, () => garage.BuyPowerUp(powerUp));
        }

        var back = UiFactory.TextButton(panel.Node, BackButtonName, "Back", new Vector2(0.5f, 0f), new Vector2(420f, 120f), new Vector2(0f, 100f));
        back.Focusable = true;
        back.Clicked.AddContentListener(garage.Close);
        garage.backButton = back;
        garage.screen = screenRect.Node.AddComponent<UiElement>();
        screenRect.Node.Active = false;
        return garage;
    }

    /// <summary>The power-up buttons of a level, along the bottom left of <paramref name="parent"/> (a safe-area rectangle).</summary>
    public static PowerUpBar BuildPowerUpBar(Node parent)
    {
        var barRect = UiFactory.Rect(parent, "PowerUpBar", new Vector2(0f, 0f), new Vector2(700f, 170f), new Vector2(380f, 130f));
        var bar = barRect.Node.AddComponent<PowerUpBar>();
        var powerUps = GarageCatalog.PowerUps;
        bar.slots = new PowerUpBar.Slot[powerUps.Length];
        for (var i = 0; i < powerUps.Length; i++)
        {
            var powerUp = powerUps[i];
            var rect = UiFactory.Rect(barRect.Node, "Use" + powerUp + "Button", new Vector2(0f, 0.5f), new Vector2(210f, 160f), new Vector2(110f + i * 235f, 0f));
            UiFactory.Image(rect, SpriteShape.RoundedRectangle, UiFactory.PanelColor).CornerRadius = 30f;
            var key = (GarageCatalog.KeyFor(powerUp) - Engine.Input.Key.Digit0).ToString(System.Globalization.CultureInfo.InvariantCulture);
            UiFactory.Label(rect.Node, "Name", GarageCatalog.Title(powerUp), new Vector2(0.5f, 1f), new Vector2(200f, 60f), new Vector2(0f, -36f), 36f);
            // The key and the gamepad button that use it, under the name; the state across the foot,
            // with room for its longest caption ("none held").
            var hint = UiFactory.Label(rect.Node, "Key", "[" + key + "/" + GarageCatalog.PadButtonName(powerUp) + "]", new Vector2(0.5f, 0.5f), new Vector2(200f, 40f), new Vector2(0f, 4f), 28f);
            var state = UiFactory.Label(rect.Node, "State", "x0", new Vector2(0.5f, 0f), new Vector2(200f, 56f), new Vector2(0f, 36f), 38f);
            hint.Color = DimColor;
            var button = UiFactory.WithClickSound(rect.Node.AddComponent<Button>());
            button.Clicked.AddContentListener(() => PowerUpBar.Use(powerUp));
            bar.slots[i] = new PowerUpBar.Slot { powerUp = powerUp, button = button, state = state };
        }
        return bar;
    }

    private static void Section(Node panel, string name, string caption, float y)
    {
        var label = UiFactory.Label(panel, name, caption, new Vector2(0.5f, 1f), new Vector2(880f, 60f), new Vector2(0f, y), 44f);
        label.Alignment = TextAlignment.Left;
        label.Color = DimColor;
    }

    private static GarageScreen.Row Row(Node panel, string name, string buttonName, float y, Action onBuy)
    {
        var rect = UiFactory.Rect(panel, name + "Row", new Vector2(0.5f, 1f), new Vector2(900f, 160f), new Vector2(0f, y));
        UiFactory.Image(rect, SpriteShape.RoundedRectangle, RowColor, raycastTarget: false).CornerRadius = 24f;
        var title = UiFactory.Label(rect.Node, "Title", name, new Vector2(0f, 0.5f), new Vector2(560f, 60f), new Vector2(305f, 32f), 44f);
        title.Alignment = TextAlignment.Left;
        var detail = UiFactory.Label(rect.Node, "Detail", "", new Vector2(0f, 0.5f), new Vector2(560f, 50f), new Vector2(305f, -36f), 32f);
        detail.Alignment = TextAlignment.Left;
        detail.Color = DimColor;
        var button = UiFactory.TextButton(rect.Node, buttonName, "Buy", new Vector2(1f, 0.5f), new Vector2(300f, 120f), new Vector2(-170f, 0f));
        button.Focusable = true;
        button.Clicked.AddContentListener(onBuy);
        // Two lines on the face: what a press does (or why it cannot), and the price.
        var caption = button.Node.Children[0].GetComponent<Text>()!;
        caption.FontSize = 38f;
        var captionRect = caption.Node.GetComponent<RectTransform>()!;
        captionRect.SizeDelta = new Vector2(300f, 60f);
        captionRect.AnchoredPosition = new Vector2(0f, GarageScreen.CaptionRaise);
        var price = UiFactory.Label(button.Node, "Price", "", new Vector2(0.5f, 0.5f), new Vector2(300f, 44f), new Vector2(0f, -30f), 30f);
        return new GarageScreen.Row { title = title, detail = detail, button = button, caption = caption, price = price };
    }
}
