using System.Numerics;
using TractorSiege.Engine.Audio;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.UI;

namespace TractorSiege.Game.Shared;

/// <summary>
/// The one player of short sound effects: gameplay hands it an <see cref="SFXClip"/> and it plays
/// one of the set's clips, at a random volume and pitch, on the next of a fixed set of sources. It
/// also owns the sound-effects mute switch, saved under <see cref="PlayerPrefKeys.SFXState"/>.
/// </summary>
/// <remarks>
/// Lifecycle: created (a second player made while one is alive destroys its own node and does
/// nothing else; otherwise it becomes <see cref="Instance"/> and, with
/// <see cref="keepAcrossLoads"/>, detaches itself and survives loads) → first active (reads the
/// saved state and applies it through <see cref="SetMute"/>). No source is made per effect: the
/// number of effects that sound at once is the number of <see cref="Sources"/>, and the next play
/// after that cuts off the oldest. Main thread only; a play allocates nothing.
/// </remarks>
public sealed class SFXManager : Component
{
    /// <summary>A set of interchangeable clips with volume and pitch ranges and an optional output group.</summary>
    public sealed class SFXClip
    {
        /// <summary>The interchangeable clips; one is picked at random per play.</summary>
        public List<AudioClip> clips = new();

        /// <summary>Volume range: x the lowest, y the highest (0 to 1).</summary>
        public Vector2 volume = new(1, 1);

        /// <summary>Pitch range: x the lowest, y the highest factor.</summary>
        public Vector2 pitch = new(1, 1);

        /// <summary>Output group; none plays through the source's default output.</summary>
        public MixerGroup? audioMixer;
    }

    private static readonly PerEngine<SFXManager> instance = new();

    /// <summary>The live player, or null. The first live player keeps the field.</summary>
    public static SFXManager? Instance => Live(instance.Value) ? instance.Value : null;

    /// <summary>A list of all the audio sources to play the sounds on.</summary>
    public List<AudioSource> Sources = new();

    /// <summary>The sound button's face while muted.</summary>
    public SpriteShape muteSprite = GameIcons.SpeakerOff;

    /// <summary>The sound button's face while not muted.</summary>
    public SpriteShape unmuteSprite = GameIcons.SpeakerOn;

    /// <summary>The sound button's image.</summary>
    public Image? sfxBtnIMG;

    /// <summary>Detach from the parent and survive scene loads.</summary>
    public bool keepAcrossLoads;

    /// <summary>Raised with the new muted state after every <see cref="SetMute"/>.</summary>
    public SFXChangedEvent OnSFXStateChanged = new();

    /// <summary>The output group of a set that names none, so every effect shares one volume control.</summary>
    public MixerGroup? defaultMixer;

    /// <summary>Index in <see cref="Sources"/> of the source for the next play.</summary>
    public int curAS;

    /// <summary>Whether sound effects are muted.</summary>
    public bool muted;

    public override void OnCreated()
    {
        if (Instance is { } existing && existing != this)
        {
            Node.Destroy();
            return;
        }
        instance.Value = this;
        if (!keepAcrossLoads) return;
        Node.SetParent(null);
        Engine.KeepAcrossLoads(Node);
    }

    public override void OnStart()
    {
        muted = GameSettings.Current is { } settings ? settings.SoundVolume == 0 : Engine.Prefs.GetInt(PlayerPrefKeys.SFXState, 1) != 1;
        // Every reader takes an absent switch as on: putting it in as on is no change to save.
        Engine.Prefs.SetDefault(PlayerPrefKeys.SFXState, 1);
        SetMute(muted);
    }

    /// <summary>The player's sound volume as a factor on every effect's own volume, 0 to 1.</summary>
    public static float VolumeScale => (GameSettings.Current?.SoundVolume ?? GameSettings.MaxVolume) / (float)GameSettings.MaxVolume;

    /// <summary>
    /// Plays one random clip of <paramref name="sfxClip"/> on the next source, at a volume and pitch
    /// drawn from its ranges (both ends included), through its output group or else
    /// <see cref="defaultMixer"/>. Nothing happens, and the next source stays the
    /// same, for no set, an empty set, while muted, or without sources.
    /// </summary>
    public void PlayClip(SFXClip? sfxClip)
    {
        if (sfxClip?.clips is not { Count: > 0 } clips || muted) return;
        var source = NextSource();
        if (source is null) return;
        source.Volume = Engine.Random.Range(sfxClip.volume.X, sfxClip.volume.Y) * VolumeScale;
        source.Pitch = Engine.Random.Range(sfxClip.pitch.X, sfxClip.pitch.Y);
        source.OutputGroup = sfxClip.audioMixer ?? defaultMixer;
        source.Clip = clips[Engine.Random.Range(0, clips.Count)];
        source.Play();
        Advance();
    }

    /// <summary>
    /// Plays <paramref name="clip"/> at <paramref name="volume"/> on the next source; pitch and
    /// output group stay as an earlier play left them on that source.
    /// </summary>
    public void PlayClip(AudioClip? clip, float volume)
    {
        if (clip is null || muted) return;
        var source = NextSource();
        if (source is null) return;
        source.Volume = volume * VolumeScale;
        source.Clip = clip;
        source.Play();
        Advance();
    }

    /// <summary>Sets the muted state, saves it, mutes or unmutes every source and <see cref="defaultMixer"/>, sets the button's face and raises <see cref="OnSFXStateChanged"/>.</summary>
    public void SetMute(bool value)
    {
        muted = value;
        // The player's settings keep the volume the sound comes back at.
        if (GameSettings.Current is { } settings && value != (settings.SoundVolume == 0)) settings.ToggleSound();
        Engine.Prefs.SetInt(PlayerPrefKeys.SFXState, muted ? 0 : 1);
        for (var i = 0; i < Sources.Count; i++)
            if (Live(Sources[i])) Sources[i].Mute = value;
        // The loops that play on their own sources (the tractor's engine) go through the same group.
        if (defaultMixer is not null) defaultMixer.Muted = value;
        if (sfxBtnIMG is not null) sfxBtnIMG.Shape = muted ? muteSprite : unmuteSprite;
        OnSFXStateChanged.Raise(muted);
    }

    /// <summary>The sound button's action.</summary>
    public void ToggleSFX() => SetMute(!muted);

    /// <summary>Sets and saves the sound volume, 0 to 100; 0 mutes, anything above unmutes.</summary>
    public void SetVolume(int volume)
    {
        if (GameSettings.Current is not { } settings) return;
        settings.SetSoundVolume(volume);
        SetMute(settings.SoundVolume == 0);
    }

    public bool IsMuted() => muted;

    private AudioSource? NextSource()
    {
        if (Sources.Count == 0) return null;
        // The list is designer data; a shorter list than last time must not throw.
        if ((uint)curAS >= (uint)Sources.Count) curAS = 0;
        var source = Sources[curAS];
        return Live(source) ? source : null;
    }

    private void Advance() => curAS = (curAS + 1) % Sources.Count;
}
