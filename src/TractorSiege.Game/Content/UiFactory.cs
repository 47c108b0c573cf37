using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Flow;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Content;

/// <summary>Small builders for the interface trees of the game's templates and scenes.</summary>
internal static class UiFactory
{
    public static readonly Vector4 PanelColor = new(0.08f, 0.1f, 0.16f, 0.92f);

    /// <summary>
    /// The panel of a menu that opens over another screen (the garage, the settings): opaque, so the
    /// words of the win, loss or pause panel under it never show through between its rows.
    /// </summary>
    public static readonly Vector4 MenuPanelColor = new(0.08f, 0.1f, 0.16f, 1f);
    public static readonly Vector4 ButtonColor = new(0.95f, 0.62f, 0.12f, 1f);
    public static readonly Vector4 White = Vector4.One;

    /// <summary>A screen canvas on a node of its own.</summary>
    public static Canvas Canvas(Node parent, string name, int sortOrder)
    {
        var node = new Node(name, parent);
        return node.AddComponent(new Canvas { SortOrder = sortOrder });
    }

    /// <summary>
    /// A screen canvas whose content sits in a child rectangle fitted to the safe area, so notches
    /// and rounded corners never cover it. Returns the safe rectangle's node.
    /// </summary>
    public static Node SafeCanvas(Node parent, string name, int sortOrder)
    {
        var canvas = Canvas(parent, name, sortOrder);
        var safe = new Node("SafeArea", canvas.Node);
        var rect = safe.AddComponent<RectTransform>();
        rect.Stretch();
        canvas.Node.AddComponent(new SafeAreaManager { canvas = canvas, safeAreaTransforms = { rect } });
        return safe;
    }

    /// <summary>A rectangle anchored at one point of its parent.</summary>
    public static RectTransform Rect(Node parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        var node = new Node(name, parent);
        var rect = node.AddComponent<RectTransform>();
        rect.SetAnchors(anchor);
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>The gap, in canvas units, that a menu panel keeps from the edges of the safe area.</summary>
    public const float PanelMargin = 24f;

    /// <summary>
    /// Makes a menu panel fit inside its parent (the safe area) in any window shape: the menus are
    /// laid out for a tall screen, so a wide or short window shrinks them to fit, never grows them.
    /// </summary>
    public static RectTransform FitInside(RectTransform panel)
    {
        panel.FitInsideParent = true;
        panel.FitMargin = PanelMargin;
        return panel;
    }

    /// <summary>A rectangle that fills its parent.</summary>
    public static RectTransform Fill(Node parent, string name)
    {
        var node = new Node(name, parent);
        var rect = node.AddComponent<RectTransform>();
        rect.Stretch();
        return rect;
    }

    public static Image Image(RectTransform rect, SpriteShape shape, Vector4 color, bool raycastTarget = true) =>
        rect.Node.AddComponent(new Image { Shape = shape, Color = color, RaycastTarget = raycastTarget });

    public static Text Label(Node parent, string name, string value, Vector2 anchor, Vector2 size, Vector2 position, float fontSize)
    {
        var rect = Rect(parent, name, anchor, size, position);
        return rect.Node.AddComponent(new Text { Value = value, FontSize = fontSize, Color = White });
    }

    /// <summary>A button with a rounded face and a caption; every click also plays the click sound.</summary>
    public static Button TextButton(Node parent, string name, string caption, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var rect = Rect(parent, name, anchor, size, position);
        Image(rect, SpriteShape.RoundedRectangle, ButtonColor);
        Label(rect.Node, "Caption", caption, new Vector2(0.5f, 0.5f), size, Vector2.Zero, size.Y * 0.45f);
        return WithClickSound(rect.Node.AddComponent<Button>());
    }

    /// <summary>A button showing one of the procedural icons; every click also plays the click sound.</summary>
    public static (Button Button, Image Icon) IconButton(Node parent, string name, SpriteShape icon, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var rect = Rect(parent, name, anchor, size, position);
        Image(rect, SpriteShape.Circle, PanelColor);
        var face = Rect(rect.Node, "Icon", new Vector2(0.5f, 0.5f), size * 0.65f, Vector2.Zero);
        var image = Image(face, icon, White, raycastTarget: false);
        return (WithClickSound(rect.Node.AddComponent<Button>()), image);
    }

    // Shared by every engine: never changed after it is made, and it names no mixer group, so each
    // engine's sound manager plays it on its own default group.
    private static readonly SFXManager.SFXClip ClickEffect = GameSounds.Effect(GameSounds.ButtonClick, 0.9f, 1f, 0.95f, 1.05f);
    private static readonly Action PlayClick = () => SFXManager.Instance?.PlayClip(ClickEffect);

    public static Button WithClickSound(Button button)
    {
        button.Clicked.AddContentListener(PlayClick);
        return button;
    }
}
