using System.Collections;
using System.Numerics;
using TractorSiege.Engine.Cameras;
using TractorSiege.Engine.Hosting;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Presentation;

// Blinking the screen to a colour and back. Camera switches during a blink cut.
public sealed partial class CameraRig
{
    /// <summary>
    /// Fades the overlay in to alpha <paramref name="blinkImgValue"/>, holds it, and fades it out; a
    /// fade time of 0 or less is half of <see cref="blinkDuration"/>. A blink under way is replaced,
    /// and the new one fades from wherever the overlay was.
    /// </summary>
    public void Blink(float fadeInDuration, float fadeOutDuration, float remainInBlinkDuration, float blinkImgValue, Action? _onFadeIn, Action? _onFadeOut)
    {
        StopRoutine(blinkCoroutine);
        blinkCoroutine = StartRoutine(BlinkingImage(fadeInDuration, fadeOutDuration, remainInBlinkDuration, blinkImgValue, _onFadeIn, _onFadeOut));
    }

    public IEnumerator BlinkingImage(float fadeInDuration, float fadeOutDuration, float remainInBlinkDuration, float blinkImgValue, Action? _onFadeIn, Action? _onFadeOut)
    {
        SetCameraBlendStyle(BlendStyle.Cut);
        var start = blinkImage?.Color ?? Vector4.Zero;
        var shown = new Vector4(start.X, start.Y, start.Z, blinkImgValue);
        var inTime = fadeInDuration > 0f ? fadeInDuration : blinkDuration / 2f;
        for (var t0 = Engine.Clock.Now; Engine.Clock.Now - t0 < inTime;)
        {
            SetOverlay(Vector4.Lerp(start, shown, System.Math.Clamp((Engine.Clock.Now - t0) / inTime, 0f, 1f)));
            yield return null;
        }
        SetOverlay(shown);
        _onFadeIn?.Invoke();
        yield return TivralUtilities.GetWaitSeconds(remainInBlinkDuration);

        var hidden = shown with { W = 0f };
        var outTime = fadeOutDuration > 0f ? fadeOutDuration : blinkDuration / 2f;
        for (var t0 = Engine.Clock.Now; Engine.Clock.Now - t0 < outTime;)
        {
            SetOverlay(Vector4.Lerp(shown, hidden, System.Math.Clamp((Engine.Clock.Now - t0) / outTime, 0f, 1f)));
            yield return null;
        }
        SetOverlay(hidden);
        _onFadeOut?.Invoke();
        SetCameraBlendStyle(BlendStyle.EaseInOut);
    }

    // A blink runs on game time, so a menu that holds the world freezes it wherever it was: the gear
    // tapped during the flyover would open the settings behind a white veil. The overlay steps aside
    // while the world is held and comes back as it was when play resumes.
    public override void OnFrame()
    {
        if (blinkImage is not null) blinkImage.Enabled = !Engine.IsWorldHeld;
    }

    private void SetOverlay(Vector4 color)
    {
        if (blinkImage is not null) blinkImage.Color = color;
    }
}
