using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Physics;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Combat;
using TractorSiege.Game.Flow;

namespace TractorSiege.Game.Content;

/// <summary>
/// The interface every level shows, and its end line: the "Battle N" label, a row of checkpoint
/// markers, the win screen with its next-level button and the loss screen with its play-again
/// button, all wired to the level's <see cref="GameLevelManager"/> together with its win and loss sounds.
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

        manager.winningScreenElement = EndScreen(safe, "WinScreen", "Victory!", "Next Level", onNext ?? manager.OnNextLevel, withGarage: true);
        manager.losingcreenElement = EndScreen(safe, "LoseScreen", "Defeated", "Play Again", manager.OnPlayAgain);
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

    private static UiElement EndScreen(Node parent, string name, string title, string caption, Action onButton, bool withGarage = false)
    {
        var rect = UiFactory.Rect(parent, name, Centre, new Vector2(820f, 640f), Vector2.Zero);
        UiFactory.Image(rect, SpriteShape.RoundedRectangle, UiFactory.PanelColor).CornerRadius = 40f;
        UiFactory.Label(rect.Node, "Title", title, new Vector2(0.5f, 1f), new Vector2(700f, 140f), new Vector2(0f, -110f), 96f);
        // With the garage beside it, the main button moves right and both narrow to share the row.
        var (width, x) = withGarage ? (340f, 190f) : (460f, 0f);
        var button = UiFactory.TextButton(rect.Node, caption.Replace(" ", "") + "Button", caption, new Vector2(0.5f, 0f), new Vector2(width, 130f), new Vector2(x, 130f));
        button.Clicked.AddContentListener(onButton);
        if (withGarage)
        {
            var garage = UiFactory.TextButton(rect.Node, GarageInterface.OpenButtonName, "Garage", new Vector2(0.5f, 0f), new Vector2(width, 130f), new Vector2(-x, 130f));
            garage.Clicked.AddContentListener(OpenGarage);
        }
        var element = rect.Node.AddComponent<UiElement>();
        rect.Node.Active = false;
        return element;
    }
}
