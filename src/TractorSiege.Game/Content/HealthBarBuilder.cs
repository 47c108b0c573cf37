/*
 * Builds a small canvas parented to the owner node, so it moves with it, and hands back the parts
 * a caller needs to show health changes, since nothing here updates them.
 */
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Content;

/// <summary>A world-space health bar with its number, floating above a tower or the tractor.</summary>
internal static class HealthBarBuilder
{
    public static (Node Canvas, Image Fill, Text Number) Build(Node owner, float height, Vector4 fillColor)
    {
        var canvasNode = new Node("HealthBar", owner) { Layer = GameLayers.UI }.At(new Vector3(0f, height, 0f));
        // At 100 canvas units per world unit, 200 by 60 comes to a plate 2 wide and 0.6 high in
        // the world.
        canvasNode.AddComponent(new Canvas { Mode = CanvasMode.World, WorldSize = new Vector2(200f, 60f), UnitsPerWorldUnit = 100f, KeepInsideSafeArea = true, KeepClearOfOthers = true });
        var back = new Node("Back", canvasNode);
        back.AddComponent<RectTransform>().Stretch();
        back.AddComponent(new Image { Color = new Vector4(0.15f, 0.15f, 0.2f, 0.85f), Shape = SpriteShape.RoundedRectangle, CornerRadius = 12f, RaycastTarget = false });
        var fill = new Node("Fill", back);
        fill.AddComponent<RectTransform>().Stretch();
        var fillImage = fill.AddComponent(new Image { Color = fillColor, RaycastTarget = false });
        // Parented to the canvas rather than the fill, so resizing the fill leaves the number's
        // layout alone.
        var label = new Node("Number", canvasNode);
        label.AddComponent<RectTransform>().Stretch();
        var text = label.AddComponent(new Text { FontSize = 40f, Color = Vector4.One });
        // The text has no content yet; the caller writes the first number.
        return (canvasNode, fillImage, text);
    }
}
