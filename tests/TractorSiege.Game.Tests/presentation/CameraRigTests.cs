/*
 * Tests the camera rig, its blink overlay, its shake and the cutscenes that borrow it, using a rig
 * built by the factory plus two spare cameras. The rig picks a camera by priority: the chosen one
 * gets 10 and the others 0, which is why many tests compare whole lists of priorities. A switch is
 * either immediate or deferred to the next frame, so the number of frames stepped before an
 * assertion matters. Two frames after spawning, the rig has started and made its first switch.
 */
using System.Numerics;
using TractorSiege.Engine.Cameras;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Game.Content;
using TractorSiege.Game.Presentation;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Presentation;

public sealed class CameraRigTests : IDisposable
{
    private readonly GameWorld world = new(installContent: false);

    public void Dispose() => world.Dispose();

    /// <summary>A rig from the factory with two more cameras under its holder, spawned but not yet started.</summary>
    private (CameraRigParts Parts, VirtualCamera A, VirtualCamera B) Rig(Action<CameraRig>? configure = null)
    {
        var target = world.Spawn("Target");
        var parts = CameraRigFactory.Build(target.Transform);
        var a = new Node("CamA", parts.VCamsHolder).AddComponent<VirtualCamera>();
        var b = new Node("CamB", parts.VCamsHolder).AddComponent<VirtualCamera>();
        // Runs before the rig is spawned, so the fields a test sets here are in place when the rig
        // starts.
        configure?.Invoke(parts.Rig);
        world.Engine.Spawn(parts.Root);
        return (parts, a, b);
    }

    [Fact]
    public void Start_ZeroesTheHolder_AndTheFirstSwitchLandsOneFrameLater_RaisingOnInitializedOnce()
    {
        var (parts, a, b) = Rig();
        var rig = parts.Rig;
        var initializedCount = 0;
        rig.OnInitialized.AddListener(() => initializedCount++);
        // The instance, brain and camera are available as soon as the rig is spawned, before any
        // frame has run.
        Assert.Same(rig, CameraRig.Instance);
        Assert.Same(parts.Brain, rig.CamBrain);
        Assert.Same(parts.Camera, rig.Cam);

        world.Frame();
        // The first frame only starts the rig: the priorities are cleared and the first switch is
        // queued, so there is no active camera yet and the event has not been raised.
        Assert.Equal([0, 0, 0], new[] { parts.GameplayCamera.Priority, a.Priority, b.Priority });
        Assert.Null(rig.GetActiveVCam());
        Assert.Equal(0, initializedCount);

        world.Frame();
        Assert.Equal(10, parts.GameplayCamera.Priority);
        Assert.Same(parts.GameplayCamera, rig.GetActiveVCam());
        Assert.Same(parts.GameplayCamera, parts.Brain.ActiveVirtualCamera);
        Assert.True(rig.initialized);
        Assert.Equal(1, initializedCount);

        // Neither an immediate nor a deferred switch raises the event again once the rig is
        // initialized.
        rig.SetActiveVirtualCamera(a, true);
        rig.SetActiveVirtualCamera(b, false);
        world.Frames(2);
        Assert.Equal(1, initializedCount);
    }

    [Fact]
    public void Disabling_DropsRunTimeListenersOfOnInitialized_ButKeepsContentOnes()
    {
        var (parts, _, _) = Rig();
        var rig = parts.Rig;
        var heard = new List<string>();
        rig.OnInitialized.AddListener(() => heard.Add("run time"));
        rig.OnInitialized.AddContentListener(() => heard.Add("content"));
        world.Frame(); // started: the first switch is due next frame
        // Toggled between the start and the first switch. The switch still lands on the next
        // frame, but the listener added at run time is gone by then, so only the content listener
        // hears it.
        rig.Enabled = false;
        rig.Enabled = true;
        world.Frame();
        Assert.True(rig.initialized);
        Assert.Equal(["content"], heard);
    }

    [Fact]
    public void DeferredSwitches_OnlyTheLastOfAFrameTakesEffect_AndImmediateOnesLandAtOnce()
    {
        var (parts, a, b) = Rig();
        var rig = parts.Rig;
        world.Frames(2);

        rig.SetActiveVirtualCamera(a, false);
        rig.SetActiveVirtualCamera(b, false);
        // Still the old camera: deferred requests touch no priority until the next frame, when b
        // replaces the earlier request for a.
        Assert.Equal(10, parts.GameplayCamera.Priority);
        world.Frame();
        Assert.Equal([0, 0, 10], new[] { parts.GameplayCamera.Priority, a.Priority, b.Priority });

        rig.SetActiveVirtualCamera(a, true);
        Assert.Equal([0, 10, 0], new[] { parts.GameplayCamera.Priority, a.Priority, b.Priority });

        // A null camera is ignored in both modes, so a stays active.
        rig.SetActiveVirtualCamera(null, true);
        rig.SetActiveVirtualCamera(null, false);
        world.Frame();
        Assert.Same(a, rig.GetActiveVCam());
    }

    [Fact]
    public void SwitchingToTheActiveCamera_ChangesNoPriority()
    {
        var (parts, a, _) = Rig();
        var rig = parts.Rig;
        world.Frames(2);
        rig.SetActiveVirtualCamera(a, true);
        // Values the rig would not assign itself. A repeated switch that rewrote the priorities
        // would turn them into 10 and 0.
        a.Priority = 7;
        parts.GameplayCamera.Priority = 3;

        rig.SetActiveVirtualCamera(a, true);
        rig.SetActiveVirtualCamera(a, false);
        world.Frame();

        Assert.Equal(7, a.Priority);
        Assert.Equal(3, parts.GameplayCamera.Priority);
    }

    [Fact]
    public void SceneStartCam_IsShownFirst_ThenTheGameplayCameraAfterTheDelayPlusOneFrame()
    {
        VirtualCamera? start = null;
        var (parts, a, b) = Rig(rig =>
        {
            // The start camera is created under the holder like the others, so it takes part in
            // the same priority handling.
            start = new Node("StartCam", rig.vCamsHolder!.Node).AddComponent<VirtualCamera>();
            rig.sceneStartCam = start;
            rig.setInitialCamAfter = 1f;
        });
        var startedAt = 0f;
        world.Frame();
        // The delay is measured from the frame in which the rig starts, not from the later one in
        // which the start camera takes over.
        startedAt = GameClock.Now;
        world.Frame();
        Assert.Equal([10, 0, 0, 0], new[] { start!.Priority, parts.GameplayCamera.Priority, a.Priority, b.Priority });

        Assert.True(world.Host.StepUntil(() => GameClock.Now >= startedAt + 1f - 1e-4f, 120));
        // When the second is up the switch has only been requested. It is deferred like any other,
        // so the gameplay camera takes over one frame later.
        Assert.Equal(10, start.Priority);
        world.Frame();
        Assert.Equal([0, 10, 0, 0], new[] { start.Priority, parts.GameplayCamera.Priority, a.Priority, b.Priority });
    }

    [Fact]
    public void Blink_WithDefaultFades_TakesHalfTheBlinkDurationEachWay_AndCutsThroughout()
    {
        var (parts, _, _) = Rig();
        var rig = parts.Rig;
        world.Frames(2);
        var fadedIn = -1f;
        var fadedOut = -1f;
        var began = GameClock.Now;

        // Zero fade times fall back to a quarter of a second each. With the overlay held for 1 s
        // in between, it is fully opaque from 0.25 to 1.25 s and clear again at 1.5 s, and the two
        // callbacks mark the ends of the fades.
        rig.Blink(0f, 0f, 1f, 1f, () => fadedIn = GameClock.Now - began, () => fadedOut = GameClock.Now - began);
        var samples = new List<(float Time, float Alpha, BlendStyle Style)>();
        for (var i = 0; i < 100; i++)
        {
            world.Frame();
            samples.Add((GameClock.Now - began, parts.BlinkImage.Color.W, parts.Brain.DefaultBlendStyle));
        }

        Assert.Equal(0.25f, fadedIn, 0.02f);
        Assert.Equal(1.5f, fadedOut, 0.02f);
        // The frames next to each turning point are left unchecked, because the fade may change
        // phase on either side of them. Between those points the alpha must be linear: at 0.125 s,
        // for example, it is 0.125 / 0.25 = 0.5. The brain must cut until the overlay has cleared,
        // then ease again.
        foreach (var (time, alpha, style) in samples)
        {
            if (time < 1.49f) Assert.Equal(BlendStyle.Cut, style);
            if (time > 1.52f) Assert.Equal(BlendStyle.EaseInOut, style);
            if (time < 0.24f) Assert.Equal(time / 0.25f, alpha, 0.01f);
            else if (time > 0.26f && time < 1.24f) Assert.Equal(1f, alpha);
            else if (time > 1.26f && time < 1.49f) Assert.Equal(1f - (time - 1.25f) / 0.25f, alpha, 0.02f);
            else if (time > 1.51f) Assert.Equal(0f, alpha);
        }
        // The fade moves only the alpha, and the overlay stays white.
        Assert.Equal(new Vector3(1f, 1f, 1f), new Vector3(parts.BlinkImage.Color.X, parts.BlinkImage.Color.Y, parts.BlinkImage.Color.Z));
    }

    [Fact]
    public void Blink_Interrupted_FadesOnFromWhereTheOverlayWas()
    {
        var (parts, _, _) = Rig();
        world.Frames(2);
        parts.Rig.Blink(1f, 1f, 0f, 1f, null, null);
        world.Host.StepSeconds(0.5f);
        var halfway = parts.BlinkImage.Color.W;
        Assert.Equal(0.5f, halfway, 0.03f);

        // The second blink replaces the first with a peak of 0.5. Its alpha must not jump when the
        // call is made, and its one-second fade in then runs from the current value to that peak.
        parts.Rig.Blink(1f, 1f, 0f, 0.5f, null, null);
        Assert.Equal(halfway, parts.BlinkImage.Color.W);
        world.Host.StepSeconds(1.01f);
        Assert.Equal(0.5f, parts.BlinkImage.Color.W, 0.02f);
    }

    [Fact]
    public void Blink_FrozenByAMenuThatHoldsTheWorld_StepsAsideUntilPlayResumes()
    {
        var (parts, _, _) = Rig();
        world.Frames(2);
        // A quarter of a second into a half-second fade leaves the overlay about half opaque, so
        // it would cover the menu if it stayed enabled.
        parts.Rig.Blink(0.5f, 0.5f, 1f, 1f, null, null);
        world.Host.StepSeconds(0.25f);
        var alpha = parts.BlinkImage.Color.W;
        Assert.True(parts.BlinkImage.Enabled);

        var menu = new object();
        world.Engine.HoldWorld(menu, true);
        world.Frames(30);
        Assert.False(parts.BlinkImage.Enabled);
        // The fade is paused, not restarted: 30 held frames leave the alpha as it was, though the
        // image is not drawn.
        Assert.Equal(alpha, parts.BlinkImage.Color.W);

        world.Engine.HoldWorld(menu, false);
        world.Frame();
        Assert.True(parts.BlinkImage.Enabled);
        // One frame of a half-second fade adds about 0.033, which the tolerance of 0.05 covers.
        Assert.Equal(alpha, parts.BlinkImage.Color.W, 0.05f);
    }

    [Fact]
    public void ShakeCamera_EmitsDownwardImpulses_UntilTheRigIsDisabled()
    {
        var (parts, _, _) = Rig();
        var rig = parts.Rig;
        world.Frames(2);
        var heard = new List<float>();
        rig.OnImpulseStart.AddContentListener(heard.Add);
        var field = world.Engine.Service<ImpulseField>();

        rig.ShakeCamera(2f);
        Assert.Equal(1, field.Count);
        var at = parts.ImpulseSource.Transform.Position;
        // Sampled at the source itself just after the shake, where the impulse must act along the
        // vertical axis alone.
        var signal = field.SignalAt(at, GameClock.Now + 0.01f);
        Assert.True(signal.Y != 0f && signal.X == 0f && signal.Z == 0f);
        // The overload without a strength adds an impulse too but does not raise the event, as the
        // heard list at the end holds only 2 and 3.
        rig.ShakeCamera();
        Assert.Equal(2, field.Count);

        rig.Enabled = false;
        // A disabled rig still raises the event for this call, but no impulse reaches the field.
        rig.ShakeCamera(3f);
        Assert.Equal(2, field.Count);
        Assert.Equal([2f, 3f], heard); // content listeners stay
    }

    [Fact]
    public void FollowTargets_AreSetOnAndClearedFromTheActiveCamera()
    {
        var (parts, a, _) = Rig();
        var rig = parts.Rig;
        world.Frames(2);
        rig.SetActiveVirtualCamera(a, true);
        var follow = world.Spawn("Follow").Transform;
        var look = world.Spawn("Look").Transform;

        // The targets go to whichever camera is active at the time of the call, here a, and
        // stopping clears both of them.
        rig.SetFollowTarget(follow, look);
        Assert.Same(follow, a.Follow);
        Assert.Same(look, a.LookAt);
        rig.StopFollowCurrentTarget();
        Assert.Null(a.Follow);
        Assert.Null(a.LookAt);

        rig.SetCameraBlendStyle(BlendStyle.Linear);
        Assert.Equal(BlendStyle.Linear, parts.Brain.DefaultBlendStyle);
        rig.ResetCameraBlendStyle();
        Assert.Equal(BlendStyle.EaseInOut, parts.Brain.DefaultBlendStyle);
    }

    /// <summary>
    /// The delays add up: the camera switches at 0.5 s, the start event comes at 1 s, the end event
    /// and the switch back at 2 s, and the blend style is reset at 2.1 s. Both switches are
    /// deferred, so they show one frame after their time.
    /// </summary>
    [Fact]
    public void Cutscene_SwitchesWaitsRaisesAndComesBack_UnderItsBlendStyle()
    {
        var (parts, a, _) = Rig();
        var rig = parts.Rig;
        var cutscene = world.Spawn("Cutscene").AddComponent(new Cutscene
        {
            cutsceneVCam = a,
            afterCutsceneVCam = parts.GameplayCamera,
            delayBeforeSwitchingToCutsceneCam = 0.5f,
            delayBeforeStartingCutscene = 0.5f,
            cutsceneDuration = 1f,
            camBlendStyle = BlendStyle.Linear,
        });
        // The default style is a cut, so the linear style seen later must come from this
        // cutscene's own setting.
        Assert.Equal(BlendStyle.Cut, new Cutscene().camBlendStyle);
        world.Frames(2);
        // The cutscene was given no rig and has found the active one by itself.
        Assert.Same(rig, cutscene.camRig);
        var began = GameClock.Now;
        var events = new List<(string Name, float Time)>();
        cutscene.OnCutsceneStart.AddListener(() => events.Add(("start", GameClock.Now - began)));
        cutscene.OnCutsceneEnd.AddListener(() => events.Add(("end", GameClock.Now - began)));

        cutscene.PlayCutscene();
        var switchedIn = -1f;
        var switchedBack = -1f;
        // Starts as a style that neither the cutscene nor the rig uses here, so the later check
        // passes only if the return was really seen.
        var styleAtReturn = BlendStyle.Custom;
        var resetAt = -1f;
        // 160 frames are about 2.67 s, long enough to include the reset at 2.1 s.
        for (var i = 0; i < 160; i++)
        {
            world.Frame();
            var now = GameClock.Now - began;
            // Looks for the reset only after the switch back, because the style is also EaseInOut
            // before the cutscene begins. Standing ahead of the check that sets switchedBack, it
            // starts looking one frame after the return.
            if (switchedBack >= 0f && resetAt < 0f && parts.Brain.DefaultBlendStyle == BlendStyle.EaseInOut) resetAt = now;
            if (switchedIn < 0f && a.Priority == 10) switchedIn = now;
            // The gameplay camera already has priority 10 at the beginning, so its return counts
            // only after the cutscene camera has been seen.
            if (switchedIn >= 0f && switchedBack < 0f && parts.GameplayCamera.Priority == 10)
            {
                switchedBack = now;
                styleAtReturn = parts.Brain.DefaultBlendStyle;
            }
        }

        Assert.Equal(0.5f + 1f / 60f, switchedIn, 0.02f);
        Assert.Equal(2f + 1f / 60f, switchedBack, 0.02f);
        Assert.Equal(BlendStyle.Linear, styleAtReturn);
        Assert.Equal(2, events.Count);
        Assert.Equal("start", events[0].Name);
        Assert.Equal(1f, events[0].Time, 0.02f);
        Assert.Equal("end", events[1].Name);
        Assert.Equal(2f, events[1].Time, 0.02f);
        Assert.Equal(BlendStyle.EaseInOut, parts.Brain.DefaultBlendStyle);
        // The blend style goes back to the default a tenth of a second after the cutscene ends.
        Assert.Equal(2.1f, resetAt, 1f / 60f + 1e-3f);
    }
}
