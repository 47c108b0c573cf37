using System.Numerics;
using System.Runtime.InteropServices;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Input;

namespace TractorSiege.Engine.UI;

/// <summary>
/// The engine's interface: the live canvases and buttons, the list of graphics to draw this frame,
/// and the pointer's meeting with the interface.
/// </summary>
/// <remarks>
/// Right after input is read each frame it lays out the screen canvases (world canvases never take
/// the pointer: they are placed before drawing, or when their placement is read), finds the topmost raycast-target
/// graphic under the pointer, sets <see cref="Input.InputState.PointerOverInterface"/> and
/// <see cref="Input.InputState.PressTakenByInterface"/>, and hands presses, drags and releases to the
/// <see cref="IPointerHandler"/> that was pressed (buttons click here). Before drawing it lays the
/// interface out again into <see cref="Items"/>. Main thread only; allocation-free once the lists
/// have grown.
/// </remarks>
public sealed partial class UiSystem : IFrameSystem
{
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> sorted = new();
    private readonly List<int> sortedOrders = new();
    private bool sortDirty = true;
    private readonly List<Button> buttons = new();
    private readonly List<UiDrawItem> items = new();
    private IPointerHandler? pressed;
    private Component? pressedComponent;
    private IPointerHandler? hovered;

    private readonly InputState input;
    private EngineCore? staleFor;

    /// <param name="input">The engine's input, which the pointer pass reads and marks.</param>
    public UiSystem(InputState input) => this.input = input;

    /// <summary>The graphics to draw, in order, as laid out at the end of the last frame.</summary>
    public ReadOnlySpan<UiDrawItem> Items
    {
        get
        {
            CollectIfStale();
            return CollectionsMarshal.AsSpan(items);
        }
    }

    /// <summary>
    /// Something draws the interface every frame (a window): lay it out before each draw. Without
    /// it, the end-of-frame layout waits until <see cref="Items"/> or <see cref="HitTest"/> is read.
    /// </summary>
    public bool KeepsDrawList { get; set; }

    /// <summary>Whether the pointer was over a raycast-target graphic when input was read this frame.</summary>
    public bool IsPointerOverInterface { get; private set; }

    /// <summary>The topmost raycast-target graphic under the pointer this frame.</summary>
    public UiGraphic? HoveredGraphic { get; private set; }

    /// <summary>The world ray for the joystick's ignored layers (none: no world check).</summary>
    public PointerWorldCast? WorldPointerCast { get; set; }

    /// <summary>The renderer's projection for world canvases (none: through the main camera; without one they are not drawn).</summary>
    public UiWorldProjection? WorldProjection { get; set; }

    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The keyboard and gamepad focus among the menus' buttons.</summary>
    public FocusNavigator Focus { get; } = new();

    /// <summary>The buttons on active nodes, in the order they were switched on.</summary>
    public IReadOnlyList<Button> Buttons => buttons;

    internal void Register(Canvas canvas)
    {
        canvas.RegisteredWith = this;
        if (canvases.Contains(canvas)) return;
        canvases.Add(canvas);
        sortDirty = true;
    }

    internal void Unregister(Canvas canvas)
    {
        if (!canvases.Remove(canvas)) return;
        sortDirty = true;
        if (ReferenceEquals(canvas.RegisteredWith, this)) canvas.RegisteredWith = null;
    }

    internal void Register(Button button)
    {
        if (!buttons.Contains(button)) buttons.Add(button);
    }

    internal void Unregister(Button button) => buttons.Remove(button);

    public void AfterInput(EngineCore engine)
    {
        var position = input.PointerPosition;
        var hit = PointerHitOf(engine, position);
        HoveredGraphic = hit;
        IsPointerOverInterface = hit is not null;
        input.PointerOverInterface = hit is not null;
        hovered = hit is null ? null : FindHandler(hit.Node, out _);

        if (input.PointerDown)
        {
            input.PressTakenByInterface = hit is not null;
            pressed = hovered;
            pressedComponent = pressed as Component;
            if (pressed is not null) Deliver(0, position, false);
        }
        else if (pressed is not null && !Component.Live(pressedComponent))
        {
            pressed = null;
            pressedComponent = null;
        }
        else if (pressed is not null && input.PointerHeld && input.PointerDelta != Vector2.Zero)
        {
            Deliver(1, position, false);
        }
        if (input.PointerUp && pressed is not null)
        {
            Deliver(2, position, ReferenceEquals(hovered, pressed));
            pressed = null;
            pressedComponent = null;
        }

        Focus.Update(input, buttons);

        for (var i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            b.RefreshLook(ReferenceEquals(hovered, b), ReferenceEquals(pressed, b));
        }
    }

    public void BeforeDraw(EngineCore engine)
    {
        if (KeepsDrawList) Collect(engine);
        else staleFor = engine;
    }

    private void CollectIfStale()
    {
        if (staleFor is { } engine) Collect(engine);
    }

    private void Deliver(int kind, Vector2 position, bool over)
    {
        var handler = pressed!;
        try
        {
            switch (kind)
            {
                case 0: handler.OnPointerPressed(position); break;
                case 1: handler.OnPointerDragged(position); break;
                default: handler.OnPointerReleased(position, over); break;
            }
        }
        catch (Exception e) { Log.Exception(e, handler as Component); }
    }

    /// <summary>The topmost graphic under <paramref name="windowPoint"/> that takes the pointer, from the last layout pass.</summary>
    public UiGraphic? HitTest(Vector2 windowPoint)
    {
        CollectIfStale();
        return TopmostAt(windowPoint);
    }

    /// <summary>Whether <paramref name="graphic"/>, on a canvas that takes the pointer or not, can be the pointer's target.</summary>
    private static bool TakesPointer(bool raycastable, UiGraphic graphic) => raycastable && graphic.RaycastTarget;

    private UiGraphic? TopmostAt(Vector2 windowPoint)
    {
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (!TakesPointer(item.Raycastable, item.Graphic)) continue;
            if (item.ScreenRect.Contains(windowPoint)) return item.Graphic;
        }
        return null;
    }

    /// <summary>The nearest enabled pointer handler on <paramref name="node"/> or above it, up to its canvas.</summary>
    private static IPointerHandler? FindHandler(Node? node, out Component? component)
    {
        for (; node is not null; node = node.Parent)
        {
            var list = node.ComponentList;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is IPointerHandler handler && list[i].IsActiveAndEnabled)
                {
                    component = list[i];
                    return handler;
                }
            }
            if (node.GetComponent<Canvas>() is not null) break;
        }
        component = null;
        return null;
    }
}
