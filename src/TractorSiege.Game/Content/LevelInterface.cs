using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Physics;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Combat;
using TractorSiege.Game.Flow;
using TractorSiege.Game.Presentation;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Content;

/// <summary>
/// The interface every level shows, and its end line: the "Battle N" label, a row of checkpoint
/// markers, the win screen with its summary and next-level button and the loss screen with what
/// ended the run and its play-again button, each with a garage button beside its own, all wired to the level's <see cref="GameLevelManager"/> together with its win and loss sounds.
/// </summary>
public static class LevelInterface
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector4 MarkerLit = new(1f, 0.78f, 0.2f, 1f);
    private static readonly Vector4 MarkerSlot = new(1f, 1f, 1f, 0.25f);

    /// <summary>
    /// Builds the level's interface under <paramref name="parent"/> (its own safe-area canvas) and
    /// wires it to <paramref name="manager"/>: the label, <paramref name="checkpoints"/> markers in
    /// order, both end screens (hidden) and their buttons, and the win and loss sounds.
    /// </summary>
    /// <remarks><paramref name="onNext"/> replaces the next-level action (the tutorial finishes through it).</remarks>
    public static Node Build(Node parent, GameLevelManager manager, int checkpoints = 3, Action? onNext = null)
    {
        var safe = UiFactory.SafeCanvas(parent, "LevelInterface", sortOrder: 5);
        manager.battleText = UiFactory.Label(safe, "BattleLabel", "Battle", new Vector2(0.5f, 1f), new Vector2(600f, 90f), new Vector2(0f, -80f), 64f);

        var row = UiFactory.Rect(safe, "Checkpoints", new Vector2(0.5f, 1f), new Vector2(checkpoints * 70f, 60f), new Vector2(0f, -160f));
        manager.levelBubble = new UiElement[checkpoints];
        for (var i = 0; i < checkpoints; i++)
        {
            var x = (i - (checkpoints - 1) * 0.5f) * 70f;
            var slot = UiFactory.Rect(row.Node, "Slot " + (i + 1), Centre, new Vector2(44f, 44f), new Vector2(x, 0f));
            UiFactory.Image(slot, SpriteShape.Ring, MarkerSlot, raycastTarget: false);
            var marker = UiFactory.Rect(slot.Node, "Marker", Centre, new Vector2(44f, 44f), Vector2.Zero);
            UiFactory.Image(marker, SpriteShape.Circle, MarkerLit, raycastTarget: false);
            var element = marker.Node.AddComponent<UiElement>();
            marker.Node.Active = false;
            manager.levelBubble[i] = element;
        }

        manager.winningScreenElement = EndScreen(safe, "WinScreen", "Victory!", "Next Level", onNext ?? manager.OnNextLevel, new Vector2(900f, WinFixedHeight + WinFootHeight), garageButton: GarageInterface.OpenButtonName);
        // The loss screen sits low, so the tractor where it fell stays in view above it.
        manager.losingcreenElement = EndScreen(safe, "LoseScreen", "Defeated", "Play Again", manager.OnPlayAgain, new Vector2(900f, 560f), garageButton: GarageInterface.RetryOpenButtonName, position: LossPanelPosition);
        var summary = Summary(manager.Node, manager.winningScreenElement, manager.losingcreenElement);
        summary.winRows = WinRows(manager, summary);
        GarageInterface.BuildPowerUpBar(safe);
        // The phrases play over the engine, the music and the last shots: at full volume they would lean on the limiter.
        manager.winningSFX = GameSounds.Effect(GameSounds.Win, 0.75f, 0.75f);
        manager.loosingSFX = GameSounds.Effect(GameSounds.Loss, 0.75f, 0.75f);
        return safe.Parent!;
    }

    /// <summary>
    /// An end line across the level at <paramref name="z"/>: a trigger volume whose relay lets only
    /// the player's layer through, once, and completes the level.
    /// </summary>
    public static Node EndLine(Node parent, float z, float width = 12f)
    {
        var node = new Node("EndLine", parent) { Layer = GameLayers.Trigger };
        node.Transform.LocalPosition = new Vector3(0f, 1f, z);
        node.AddComponent(new BoxCollider { Size = new Vector3(width, 4f, 1f), IsTrigger = true });
        var relay = node.AddComponent(new CustomTrigger { layers = LayerMask.Of(GameLayers.Player), triggerOnce = true });
        node.AddComponent(new EndLineManager { customTrigger = relay });
        return node;
    }

    private static readonly Action OpenGarage = () => Presentation.GarageScreen.Instance?.Open();

    /// <summary>Where the loss screen's panel sits, from the middle of the screen: in the lower part, under the tractor.</summary>
    public static readonly Vector2 LossPanelPosition = new(0f, -560f);

    /// <summary>The end screens' panel: opaque, so nothing of the world shows through the summary.</summary>
    public static readonly Vector4 EndPanelColor = new(0.08f, 0.1f, 0.16f, 1f);

    /// <summary>The veil over the whole screen behind an end screen: the world dims and stays still.</summary>
    public static readonly Vector4 BackdropColor = new(0.02f, 0.03f, 0.06f, 0.55f);

    private static readonly Vector4 RewardColor = new(1f, 0.83f, 0.24f, 1f);
    private static readonly Vector4 SummaryColor = new(0.86f, 0.9f, 1f, 1f);

    private static UiElement EndScreen(Node parent, string name, string title, string caption, Action onButton, Vector2 panelSize, string? garageButton = null, Vector2 position = default)
    {
        // Fitted as a whole: the loss screen's low place runs off the foot of a wide window, and it slides up.
        var screen = UiFactory.FitInside(UiFactory.Rect(parent, name, Centre, panelSize, position));
        // Far larger than any window, so the veil covers the cut-outs beyond the safe area too; it
        // takes the pointer, so a press beside the panel never reaches the world.
        var veil = UiFactory.Rect(screen.Node, "Backdrop", Centre, new Vector2(20000f, 20000f), Vector2.Zero);
        UiFactory.Image(veil, SpriteShape.Rectangle, BackdropColor);
        var panel = UiFactory.Fill(screen.Node, "Panel");
        UiFactory.Image(panel, SpriteShape.RoundedRectangle, EndPanelColor).CornerRadius = 40f;
        UiFactory.Label(panel.Node, "Title", title, new Vector2(0.5f, 1f), new Vector2(700f, 140f), new Vector2(0f, -100f), 96f);
        // With the garage beside it, the main button moves right and both narrow to share the row.
        var (width, x) = garageButton is not null ? (390f, 215f) : (420f, 0f);
        var button = UiFactory.TextButton(panel.Node, caption.Replace(" ", "") + "Button", caption, new Vector2(0.5f, 0f), new Vector2(width, 130f), new Vector2(x, 120f));
        button.Focusable = true;
        button.Clicked.AddContentListener(onButton);
        if (garageButton is not null)
        {
            var garage = UiFactory.TextButton(panel.Node, garageButton, "Garage", new Vector2(0.5f, 0f), new Vector2(width, 130f), new Vector2(-x, 120f));
            garage.Focusable = true;
            garage.Clicked.AddContentListener(OpenGarage);
        }
        var element = screen.Node.AddComponent<UiElement>();
        screen.Node.Active = false;
        return element;
    }

    // The win screen from its top edge to the foot of the health line, and its buttons' row with the
    // margins about it: the rows shown only sometimes go between, and the screen grows by what they hold.
    private const float WinFixedHeight = 544f;
    private const float WinFootHeight = 230f;
    private const float WinRowGap = 24f;

    /// <summary>
    /// The win screen's rows shown only sometimes, stacked under the health line as the level ends:
    /// "New best!", the "Endless" button the last battle's win shows, and on an endless level's win
    /// the best endless level reached.
    /// </summary>
    private static EndScreenRows WinRows(GameLevelManager manager, LevelSummary summary)
    {
        var screen = manager.winningScreenElement!;
        var panel = screen.Node.FindChild("Panel")!;
        var top = new Vector2(0.5f, 1f);
        var button = UiFactory.TextButton(panel, "EndlessButton", "Endless", top, new Vector2(800f, 130f), Vector2.Zero);
        button.Focusable = true;
        button.Clicked.AddContentListener(GameLevelManager.OnEndless);
        manager.endlessButton = button.Node;
        manager.endlessCaption = button.Node.FindChild("Caption")!.GetComponent<Text>();
        button.Node.Active = false;
        var best = UiFactory.Label(panel, "BestEndless", "", top, new Vector2(780f, 68f), Vector2.Zero, 50f);
        best.Color = SummaryColor;
        manager.bestEndlessText = best;
        return new EndScreenRows(screen.Node.GetComponent<RectTransform>()!, WinFixedHeight, WinFootHeight, WinRowGap)
            .Add(summary.newBestText!.RectTransform, summary.newBestText)
            .Add(button.Node.GetComponent<RectTransform>()!)
            .Add(best.RectTransform, best);
    }

    private static Text SummaryLine(UiElement screen, string name, float y, float size, Vector4 color)
    {
        var label = UiFactory.Label(screen.Node.FindChild("Panel")!, name, "", new Vector2(0.5f, 1f), new Vector2(780f, size * 1.3f), new Vector2(0f, y), size);
        label.Color = color;
        return label;
    }

    /// <summary>The summary's labels on both end screens, written by a <see cref="LevelSummary"/> on <paramref name="owner"/>.</summary>
    private static LevelSummary Summary(Node owner, UiElement win, UiElement lose) => owner.AddComponent(new LevelSummary
    {
        rewardText = SummaryLine(win, "Reward", -250f, 110f, RewardColor),
        timeText = SummaryLine(win, "Time", -370f, 52f, SummaryColor),
        towersText = SummaryLine(win, "Towers", -440f, 52f, SummaryColor),
        healthText = SummaryLine(win, "Health", -510f, 52f, SummaryColor),
        // Placed by the win screen's rows as the level ends.
        newBestText = SummaryLine(win, "NewBest", 0f, 56f, RewardColor),
        causeText = SummaryLine(lose, "Cause", -250f, 54f, SummaryColor),
    });
}
