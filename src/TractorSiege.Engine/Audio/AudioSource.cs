
using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Audio;

/// <summary>
/// Plays one <see cref="AudioClip"/> at a time through the engine's <see cref="Mixer"/>.
/// </summary>
/// <remarks>
/// <see cref="Play"/> starts from the beginning, cutting off what was playing; <see cref="Pause"/>
/// keeps the place and <see cref="UnPause"/> goes on from it; <see cref="Stop"/> forgets it. A muted
/// source goes on playing silently. Switching the source off (or its node) stops it; with
/// <see cref="PlayOnStart"/> it plays each time it is switched on. Main thread only.
/// </remarks>
public class AudioSource : Component
{
    private float volume = 1f;
    private float pitch = 1f;
    private AudioClip? clip;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            Stop();
            clip = value;
        }
    }

    /// <summary>Linear gain, 0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed: 2 plays an octave higher and twice as fast; 0 to 4.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsNaN(value) ? 1f : System.Math.Clamp(value, 0f, 4f);
    }

    public bool Mute { get; set; }

    public bool Loop { get; set; }

    /// <summary>The group it plays through; none plays straight to the master.</summary>
    public MixerGroup? OutputGroup { get; set; }

    /// <summary>Play when the source is switched on.</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>Playing and not paused.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Paused in the middle of the clip.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>The place in the clip, in the clip's own seconds.</summary>
    public float Time
    {
        get => clip is null ? 0f : (float)(Position / clip.SampleRate);
        set => Position = clip is null ? 0 : System.Math.Clamp(value, 0f, clip.Length) * (double)clip.SampleRate;
    }

    /// <summary>The play head in clip frames (with a fraction, for resampling).</summary>
    internal double Position;

    internal bool InMixer;

    /// <summary>Plays the clip from the start; a clip already playing here is cut off.</summary>
    public void Play()
    {
        if (clip is null || !IsActiveAndEnabled) return;
        Position = 0;
        IsPaused = false;
        IsPlaying = true;
        Engine.Service<Mixer>().Add(this);
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
    }

    /// <summary>Goes on from where <see cref="Pause"/> left off; nothing when not paused.</summary>
    public void UnPause()
    {
        if (!IsPaused || clip is null || !IsActiveAndEnabled) return;
        IsPaused = false;
        IsPlaying = true;
        Engine.Service<Mixer>().Add(this);
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        Position = 0;
    }

    /// <summary>Called by the mixer when a clip that does not loop ran out.</summary>
    internal void Finished()
    {
        IsPlaying = false;
        IsPaused = false;
        Position = 0;
    }

    public override void OnEnabled()
    {
        if (PlayOnStart) Play();
    }

    public override void OnDisabled() => Stop();
}
