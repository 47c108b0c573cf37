using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Content.Levels;

namespace TractorSiege.Game.Content;

/// <summary>
/// The tutorial's hints: one line at a time, chosen by how far the tractor has come along the level.
/// Once the level is won or lost the hints are put away, so none stays over the end screen.
/// </summary>
public sealed class TutorialHints : Component
{
    /// <summary>Each hint and the distance along the level from which it shows, in order.</summary>
    public List<(float FromZ, string Hint)> hints = new();

    public Text? label;

    /// <summary>What is switched off when the level ends (the hint's panel); the label's node when absent.</summary>
    public Node? panel;

    public string PlayerTag = "Player";

    /// <summary>The player's tractor, handed over by the placer; looked up by its tag only while absent or gone.</summary>
    public Node? player;

    private int shown = -1;

    public override void OnFrame()
    {
        if (label is null || hints.Count == 0) return;
        if (Flow.GameLevelManager.instance is { levelEnded: true })
        {
            (panel ?? label.Node).Active = false;
            return;
        }
        if (player is null || !player.IsAlive) player = Engine.FindFirstWithTag(PlayerTag);
        var z = player?.Transform.Position.Z ?? float.NegativeInfinity;
        var index = 0;
        for (var i = 1; i < hints.Count; i++)
            if (z >= hints[i].FromZ) index = i;
        if (index == shown) return;
        shown = index;
        label.Value = hints[index].Hint;
    }

    /// <summary>Places the tutorial's hints over the level.</summary>
    public sealed class Placer : ILevelPlacer
    {
        public void Place(LevelData level, LevelBuild build)
        {
            var root = new Node("TutorialHints");
            var canvas = UiFactory.SafeCanvas(root, "HintCanvas", sortOrder: 4);
            var panel = UiFactory.Rect(canvas, "HintPanel", new Vector2(0.5f, 1f), new Vector2(900f, 130f), new Vector2(0f, -300f));
            UiFactory.Image(panel, SpriteShape.RoundedRectangle, new Vector4(0.08f, 0.1f, 0.16f, 0.7f), raycastTarget: false).CornerRadius = 30f;
            var label = UiFactory.Label(panel.Node, "Hint", "", new Vector2(0.5f, 0.5f), new Vector2(860f, 110f), Vector2.Zero, 54f);
            var tower = level.Towers.Count > 0 ? level.Towers[0].Z : level.EndZ * 0.5f;
            root.AddComponent(new TutorialHints
            {
                player = build.Player,
                label = label,
                panel = panel.Node,
                hints =
                [
                    (float.NegativeInfinity, "Drag or press arrows to drive"),
                    (level.StartZ + 6f, "Your tractor shoots by itself"),
                    (tower - 8f, "Break the tower to pass!"),
                    (tower + 4f, "Cross the line to win"),
                ],
            });
            build.Spawn(root);
        }
    }
}
