/*
 * Hangs plain shapes under a single child node of the line, all sized from the road width and
 * centred on the line, and adds no collider or behaviour of its own.
 */
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Rendering;
using static TractorSiege.Game.Content.Shapes;

namespace TractorSiege.Game.Content;

/// <summary>What the end line looks like: two posts and a chequered banner across the road.</summary>
public static class EndLineLook
{
    public static void Decorate(Node line, float width)
    {
        var look = new Node("Look", line);
        // Heights below count from one unit under the line's node, so the stripe meets the road
        // only when that node sits one unit above it.
        look.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        var half = width * 0.5f;
        Part(look, "PostLeft", MeshShape.Cylinder, new(-half, 2f, 0), new(0.3f, 4f, 0.3f), Palette.White);
        Part(look, "PostRight", MeshShape.Cylinder, new(half, 2f, 0), new(0.3f, 4f, 0.3f), Palette.White);
        // Rounding to whole squares and then dividing makes them fill the width exactly: 10 gives
        // 8 squares of 1.25, while 3 is raised to 4 of 0.75.
        var squares = (int)float.Max(4f, float.Round(width / 1.2f));
        var size = width / squares;
        // The second row hangs one square lower, and adding the row to the column index swaps its
        // colours.
        for (var row = 0; row < 2; row++)
            for (var i = 0; i < squares; i++)
                Part(look, $"Square{row}_{i}", MeshShape.Box, new(-half + size * (i + 0.5f), 3.9f - row * size, 0), new(size, size, 0.1f),
                    (i + row) % 2 == 0 ? Palette.Charcoal : Palette.White, shadow: false);
        // A painted stripe on the road itself.
        Part(look, "Stripe", MeshShape.Box, new(0, 0.02f, 0), new(width, 0.04f, 0.8f), Palette.White, shadow: false);
    }
}
