using System.Collections;
using TractorSiege.Engine.Audio;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Vehicles;

// The cross-fade between the engine-running loop and the idle loop. The sources play their loops
// from the content; only their volumes are faded here.
public sealed partial class RigidPlayerController
{
    private void RestartMoveFade(bool lerpIn)
    {
        if (tractorMoveSFX is null) return;
        StopRoutine(lerpingSFXEnumerator);
        lerpingSFXEnumerator = StartRoutine(C_LerpingTractorSFX(tractorMoveSFX, lerpIn));
    }

    private void RestartIdleFade(bool lerpIn)
    {
        if (tractorIdleSFX is null) return;
        StopRoutine(lerpingIdleSFXEnumerator);
        lerpingIdleSFXEnumerator = StartRoutine(C_LerpingTractorSFX(tractorIdleSFX, lerpIn));
    }

    /// <summary>Fades <paramref name="audio"/> from its current volume to full (<paramref name="lerpIn"/>: the player's sound volume) or to silence.</summary>
    public IEnumerator C_LerpingTractorSFX(AudioSource audio, bool lerpIn)
    {
        var start = Engine.Clock.Now;
        var from = audio.Volume;
        var length = lerpIn ? lerpInDuration : lerpOutDuration;
        // Full is the player's sound volume, read as each fade starts.
        var to = lerpIn ? SFXManager.VolumeScale : 0f;
        while (Engine.Clock.Now < start + length)
        {
            var p = System.Math.Clamp((Engine.Clock.Now - start) / length, 0f, 1f);
            audio.Volume = from + (to - from) * p;
            yield return null;
        }
        audio.Volume = to;
    }
}
