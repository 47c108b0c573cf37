using System.Collections.Immutable;
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Input;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Physics;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Flow;
using TractorSiege.Game.Shared;

namespace TractorSiege.Autoplay;

/// <summary>
/// Plays the game through the same pointer a person uses: it holds the floating joystick toward the
/// end line, steers around holes in the ground and out of the line of enemy shots that would strike
/// it (<see cref="ShellDodger"/>), and presses the end screens' buttons once they have settled. With
/// <see cref="HoldStill"/> it never drives, so the tractor stands under fire; with a
/// <see cref="Shop"/> it also shops in the garage at each win and uses power-ups.
/// </summary>
/// <remarks>
/// It picks the world direction it wants (along +Z, the way to the end line, leaning sideways
/// toward clear ground) and asks the input manager's steering frame which drag on the screen
/// drives that way, so it steers right under whatever camera the rig shows.
/// </remarks>
public sealed class AutoplayDriver : IInputSource
{
    /// <summary>Seconds a button must have been on screen before it is pressed (its show animation).</summary>
    public const float ButtonSettleSeconds = 1.2f;

    private readonly ImmutableArray<string> buttonNames;
    private ScriptedPointer? pointer;
    private Button? pendingButton;
    private float pendingSince;
    private int releaseInFrames = -1;
    private bool driving;
    private readonly ShellDodger dodger = new();
    private Func<float, bool>? groundAt;

    /// <param name="buttonNames">Names of the buttons it may press, in order of preference (parts of node names).</param>
    public AutoplayDriver(params string[] buttonNames) => this.buttonNames = [.. buttonNames];

    /// <param name="buttonNames">Names of the buttons it may press, in order of preference (parts of node names).</param>
    public AutoplayDriver(ImmutableArray<string> buttonNames) => this.buttonNames = buttonNames;

    /// <summary>Never touch the joystick; only press end-screen buttons.</summary>
    public bool HoldStill { get; init; }

    /// <summary>Where the driving finger goes down, as a fraction of the window (clear of the interface).</summary>
    public Vector2 Anchor { get; init; } = new(0.5f, 0.78f);

    /// <summary>How well it drives; the default is the driver at its best.</summary>
    public DriverSkill Skill { get; init; } = new(1f, 0);

    /// <summary>Asked before each button press; false leaves the end screens alone (a screenshot of the last one is wanted).</summary>
    public Func<bool>? MayPressButtons { get; set; }

    /// <summary>The tag of the tractor's node.</summary>
    public string PlayerTag { get; init; } = "Player";

    /// <summary>Shops in the garage at each win and uses power-ups; none leaves the garage alone.</summary>
    public ShopPolicy? Shop { get; init; }

    /// <summary>Steer with the arrow keys instead of the joystick (each key pressed for the share of frames its axis asks for).</summary>
    public bool SteerWithKeys { get; init; }

    /// <summary>Stop driving this many game seconds into each level and stand still (under fire, where the level has some).</summary>
    public float? StopAfterSeconds { get; init; }

    private static readonly Key[] ArrowKeys = [Key.Up, Key.Down, Key.Left, Key.Right];
    private readonly bool[] arrowHeld = new bool[4];
    private float forwardCarry;
    private float sideCarry;
    private Node? levelPlayer;
    private float levelStartedAt;

    public void Poll(EngineCore engine, InputState input)
    {
        pointer ??= new ScriptedPointer(input);
        var now = engine.Clock.Now;

        if (releaseInFrames >= 0)
        {
            if (releaseInFrames-- == 0) pointer.Release();
            return;
        }

        if (PressEndScreenButton(engine, input, pointer, now)) return;
        pendingButton = null;

        if (HoldStill) return;
        var player = Nodes.FindFirstWithTag(PlayerTag);
        // The joystick only wakes for a press made while input is on, so wait for it (loads switch it off).
        var inputOn = InputManager.Instance?.InputEnabled() ?? false;
        if (player is not null && player != levelPlayer)
        {
            levelPlayer = player;
            levelStartedAt = now;
        }
        var standing = StopAfterSeconds is { } stop && now - levelStartedAt >= stop;
        if (player is null || !inputOn || standing || engine.Scenes.IsLoading || LevelManager.Instance is { IsLoading: true })
        {
            ReleaseArrows(input);
            if (driving) { pointer.Release(); driving = false; }
            return;
        }
        if (SteerWithKeys)
        {
            DriveWithKeys(input, player, engine.Clock.Now, engine.Clock.NowPrecise);
            return;
        }

        DriveWithPointer(engine, input, pointer, player);
    }

    /// <summary>Uses power-ups and presses the button an end screen or the shop wants; true while that takes the frame.</summary>
    private bool PressEndScreenButton(EngineCore engine, InputState input, ScriptedPointer pointer, float now)
    {
        Shop?.UsePowerUps(input);
        var wanted = Shop?.NextButton();
        if (wanted is not null && FindButton(engine, wanted) is null)
        {
            Shop!.Missing(wanted);
            return true;
        }

        if ((wanted is null ? FindButton(engine) : FindButton(engine, wanted)) is { } button)
        {
            ReleaseArrows(input);
            if (driving) { pointer.Release(); driving = false; return true; }
            if (button != pendingButton) { pendingButton = button; pendingSince = now; return true; }
            if (now - pendingSince < ButtonSettleSeconds) return true;
            if (MayPressButtons is { } may && !may()) return true;
            // A press already taken starts a load that may wait for the reward; the screen stays meanwhile.
            if (LevelManager.Instance is { IsLoading: true }) return true;
            var rect = button.Node.GetComponent<RectTransform>()?.GetScreenRect();
            if (rect is null) return true;
            pointer.Press(rect.Value.Center);
            releaseInFrames = 1;
            pendingButton = null;
            if (wanted is not null) Shop!.Pressed(wanted);
            return true;
        }
        return false;
    }

    /// <summary>Holds the joystick at full deflection towards where the tractor should go.</summary>
    private void DriveWithPointer(EngineCore engine, InputState input, ScriptedPointer pointer, Node player)
    {
        var screen = engine.Screen;
        var anchor = new Vector2(Anchor.X * screen.Width, Anchor.Y * screen.Height);
        if (!driving || !input.PointerHeld)
        {
            if (input.PointerHeld) return; // wait for our own release to land
            pointer.Press(anchor);
            driving = true;
            return;
        }

        var world = WorldSteer(player, engine.Clock.Now, engine.Clock.NowPrecise);
        // Far beyond the ring, so the stick sits at full deflection in this direction.
        var reach = screen.Width * 0.6f;
        var frame = InputManager.Instance?.SteeringFrame() ?? SteeringFrame.Unturned;
        var move = frame.ToMoveInput(world); // (vertical, horizontal); window y runs down
        pointer.MoveTo(anchor + new Vector2(move.Y, -move.X) * reach);
    }

    /// <summary>Holds the arrows that point the way to go; an axis asking for less than full deflection gets its key on that share of frames.</summary>
    private void DriveWithKeys(InputState input, Node player, float gameTime, double now)
    {
        var world = WorldSteer(player, gameTime, now);
        var frame = InputManager.Instance?.SteeringFrame() ?? SteeringFrame.Unturned;
        var move = frame.ToMoveInput(world);
        var up = Pulse(ref forwardCarry, move.X);
        var right = Pulse(ref sideCarry, move.Y);
        SetArrow(input, 0, up > 0);
        SetArrow(input, 1, up < 0);
        SetArrow(input, 2, right < 0);
        SetArrow(input, 3, right > 0);
    }

    /// <summary>
    /// The world direction (x, z) to drive: toward the end line, leaning as <see cref="Steer"/>
    /// plans and as the skill lets it; or, while getting out of a halt, back along the road.
    /// </summary>
    private Vector2 WorldSteer(Node player, float gameTime, double now)
    {
        if (halt.Escape(player, gameTime, this) is { } escape) return escape;
        return Vector2.Normalize(new Vector2(Skill.React(Steer(player, gameTime), now), 1f));
    }

    private readonly HaltEscape halt = new();

    /// <summary>Which way, across the road from <paramref name="position"/>, the nearest lane clear of holes lies: +1, −1, or 0 for none.</summary>
    internal float ClearSide(Vector3 position)
    {
        if (NearestClearLane(position, Skill) is not { } x) return 0f;
        return x > position.X ? 1f : x < position.X ? -1f : 0f;
    }

    /// <summary>Whether a tractor driving from <paramref name="position"/> along the world direction <paramref name="direction"/> (x, z) keeps ground under its whole width for <paramref name="distance"/>.</summary>
    internal static bool PathIsClear(Vector3 position, Vector2 direction, float distance)
    {
        var across = new Vector2(direction.Y, -direction.X) * 0.7f;
        for (var along = 1f; along <= distance; along += 1f)
        {
            var at = new Vector2(position.X, position.Z) + direction * along;
            for (var side = -1f; side <= 1f; side += 1f)
            {
                var point = at + across * side;
                if (!GroundUnder(new Vector3(point.X, position.Y + 6f, point.Y))) return false;
            }
        }
        return true;
    }

    private static int Pulse(ref float carry, float wanted)
    {
        carry += wanted;
        var step = carry > 0.5f ? 1 : carry < -0.5f ? -1 : 0;
        carry -= step;
        return step;
    }

    private void SetArrow(InputState input, int index, bool down)
    {
        if (arrowHeld[index] == down) return;
        arrowHeld[index] = down;
        input.QueueKey(ArrowKeys[index], down);
    }

    private void ReleaseArrows(InputState input)
    {
        for (var i = 0; i < ArrowKeys.Length; i++) SetArrow(input, i, false);
    }

    /// <summary>How much to lean sideways (−1 to 1, toward +X positive) to stay over the ground ahead and out of the shots' way.</summary>
    private float Steer(Node player, float now)
    {
        var position = player.Transform.Position;
        var skill = Skill;
        float targetX;
        if (LaneIsClear(position, position.X, skill.LookAhead(9f), skill.LaneHalfWidth(1f))) targetX = System.Math.Clamp(position.X, -3f, 3f) * 0.6f; // drift back toward the middle
        else targetX = NearestClearLane(position, skill) ?? position.X;
        lanePosition = position;
        groundAt ??= GroundAt;
        var velocity = player.GetComponent<Body>()?.Velocity ?? Vector3.Zero;
        if (dodger.GoalX(position, velocity, now, skill, groundAt) is { } clear) targetX = clear;
        return System.Math.Clamp((targetX - position.X) * 0.6f, -1f, 1f);
    }

    // Where the lane checks of the dodge look from: the tractor's position this frame.
    private Vector3 lanePosition;

    private bool GroundAt(float x) => LaneIsClear(lanePosition, x, Skill.LookAhead(6f), Skill.LaneHalfWidth(1f));

    private static float? NearestClearLane(Vector3 position, DriverSkill skill)
    {
        var distance = skill.LookAhead(12f);
        var halfWidth = skill.LaneHalfWidth(1f);
        for (var offset = 0.5f; offset <= 8f; offset += 0.5f)
        {
            if (LaneIsClear(position, position.X + offset, distance, halfWidth)) return position.X + offset;
            if (LaneIsClear(position, position.X - offset, distance, halfWidth)) return position.X - offset;
        }
        return null;
    }

    /// <summary>Whether a lane 2 × <paramref name="halfWidth"/> wide at <paramref name="x"/> has ground under it for <paramref name="distance"/> ahead.</summary>
    private static bool LaneIsClear(Vector3 position, float x, float distance, float halfWidth)
    {
        for (var ahead = 1.5f; ahead <= distance; ahead += 1.5f)
        {
            var z = position.Z + ahead;
            for (var side = -1f; side <= 1f; side += 1f)
                if (!GroundUnder(new Vector3(x + side * halfWidth, position.Y + 6f, z))) return false;
        }
        return true;
    }

    // Straight down through the ground grid: over plain slab or open air it answers without a cast.
    private static bool GroundUnder(Vector3 from) =>
        GameEngine.Require.Physics.CastDown(from, 0f, 20f, LayerMask.Of(GameLayers.Ground), out _);

    private Button? FindButton(EngineCore engine)
    {
        if (engine.FindService<UiSystem>() is not { } ui) return null;
        var buttons = ui.Buttons;
        if (nameMatches.Count > 4 * buttons.Count + 32) nameMatches.Clear(); // drop the buttons of levels gone
        for (var k = 0; k < buttonNames.Length; k++)
        {
            for (var i = 0; i < buttons.Count; i++)
            {
                var b = buttons[i];
                if (b.IsActiveAndEnabled && b.Interactable && HoldsName(b, k) && Shown(b)) return b;
            }
        }
        return null;
    }

    private static Button? FindButton(EngineCore engine, string name)
    {
        if (engine.FindService<UiSystem>() is not { } ui) return null;
        var buttons = ui.Buttons;
        for (var i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (b.IsActiveAndEnabled && b.Interactable && b.Node.Name.Contains(name, StringComparison.OrdinalIgnoreCase) && Shown(b)) return b;
        }
        return null;
    }

    private static bool Shown(Button b) => b.Node.GetComponentInParent<UiElement>() is not { IsVisible: false };

    // Which of the driver's names each button's node name holds, kept while the node keeps that name:
    // the search runs every frame, and names hardly ever change.
    private readonly Dictionary<Button, (string NodeName, uint Names)> nameMatches = new();

    private bool HoldsName(Button b, int index)
    {
        var nodeName = b.Node.Name;
        if (index >= 32) return nodeName.Contains(buttonNames[index], StringComparison.OrdinalIgnoreCase);
        if (!nameMatches.TryGetValue(b, out var known) || !ReferenceEquals(known.NodeName, nodeName))
        {
            var names = 0u;
            for (var k = 0; k < buttonNames.Length && k < 32; k++)
                if (nodeName.Contains(buttonNames[k], StringComparison.OrdinalIgnoreCase)) names |= 1u << k;
            known = (nodeName, names);
            nameMatches[b] = known;
        }
        return (known.Names & (1u << index)) != 0;
    }
}
