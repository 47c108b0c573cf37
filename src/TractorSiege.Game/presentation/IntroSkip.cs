using TractorSiege.Engine.Cameras;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Input;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Vehicles;

namespace TractorSiege.Game.Presentation;

/// <summary>
/// Lets the player cut a level-start flyover short: the first press while it runs switches to the
/// gameplay camera at once, under a quick white blink of the rig's overlay.
/// </summary>
/// <remarks>
/// Lifecycle: running from its start until the flyover's cutscene ends (<see cref="Finish"/>) or a
/// press ends it. The switch is immediate rather than hidden behind the blink, so the very press that
/// skips already steers the tractor in the gameplay camera's frame.
/// </remarks>
public sealed class IntroSkip : Component
{
    /// <summary>The flyover, stopped by a skip.</summary>
    public Cutscene? cutscene;

    /// <summary>The flying camera's path run, stopped by a skip.</summary>
    public SplineFollower? path;

    /// <summary>The camera a skip cuts to.</summary>
    public VirtualCamera? gameplayCam;

    public float blinkIn = 0.06f;
    public float blinkHold = 0.04f;
    public float blinkOut = 0.35f;
    public float blinkAlpha = 0.85f;

    /// <summary>Whether the flyover is still on screen and a press would end it.</summary>
    public bool running;

    public override void OnStart() => running = true;

    /// <summary>The flyover ended by itself; later presses are the game's.</summary>
    public void Finish() => running = false;

    // A press of the pointer, of a key that confirms or of one that steers (the player's own, as
    // rebound) skips; Escape stays the menu's.
    public override void OnFrame()
    {
        if (!running) return;
        var input = Engine.Input;
        if (input.PointerDown || input.IsKeyDown(Key.Space) || input.IsKeyDown(Key.Enter)
            || InputManager.SteeringKeyPressed(input, GameSettings.Current?.Keys)) Skip();
    }

    /// <summary>Ends the flyover now.</summary>
    public void Skip()
    {
        if (!running) return;
        running = false;
        if (cutscene is not null) cutscene.StopRoutine(cutscene.cutsceneEnumerator);
        if (path is not null) path.StopRoutine(path.movingEnumerator);
        if (CameraRig.Instance is not { } rig) return;
        rig.Blink(blinkIn, blinkOut, blinkHold, blinkAlpha, null, null);
        rig.SetActiveVirtualCamera(gameplayCam, true);
    }
}
