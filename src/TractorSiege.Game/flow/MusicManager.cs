using TractorSiege.Engine.Audio;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Flow;

/// <summary>
/// The background music and its switch, saved under <see cref="PlayerPrefKeys.MusicState"/>.
/// </summary>
/// <remarks>
/// Lifecycle: first active (restores the choice: music starts when on, stays stopped when off) →
/// then only the music button. Switching off pauses the music; switching on goes on from there, or
/// starts it when it never played. Looping is the source's own setting. The music volume of the
/// player's settings scales the source's own volume; volume 0 is the switch off.
/// </remarks>
public sealed class MusicManager : Component
{
    /// <summary>The music button's face while music plays.</summary>
    public SpriteShape muteIMG = GameIcons.NoteOn;

    /// <summary>The music button's face while music is off.</summary>
    public SpriteShape unmuteIMG = GameIcons.NoteOff;

    /// <summary>The music button's image.</summary>
    public Image? musicIMG;

    /// <summary>The source that plays the music.</summary>
    public AudioSource? musicAudioSource;

    /// <summary>Whether music is on.</summary>
    public bool isOn;

    // The source's volume as the designer set it, heard at a music volume of 100.
    private float fullVolume = -1f;

    public override void OnStart()
    {
        isOn = GameSettings.Current is { } settings ? settings.MusicVolume > 0 : Engine.Prefs.GetInt(PlayerPrefKeys.MusicState, 1) == 1;
        ApplyVolume();
        if (isOn) musicAudioSource?.Play();
        SetFace(isOn ? muteIMG : unmuteIMG);
    }

    /// <summary>Sets and saves the music volume, 0 to 100; 0 switches the music off, anything above on.</summary>
    public void SetVolume(int volume)
    {
        if (GameSettings.Current is not { } settings) return;
        settings.SetMusicVolume(volume);
        if (settings.MusicVolume > 0 != isOn) Switch();
        ApplyVolume();
    }

    /// <summary>The music button's action: pauses or resumes the music and saves the choice.</summary>
    public void ToggleMusic()
    {
        GameSettings.Current?.ToggleMusic();
        Switch();
        ApplyVolume();
    }

    private void ApplyVolume()
    {
        if (musicAudioSource is null) return;
        if (fullVolume < 0f) fullVolume = musicAudioSource.Volume;
        var volume = GameSettings.Current?.MusicVolume ?? GameSettings.MaxVolume;
        // Off keeps the source at its last audible volume: off is a pause, not silence.
        if (volume > 0) musicAudioSource.Volume = fullVolume * volume / GameSettings.MaxVolume;
    }

    private void Switch()
    {
        isOn = !isOn;
        if (!isOn)
        {
            SetFace(unmuteIMG);
            musicAudioSource?.Pause();
        }
        else
        {
            SetFace(muteIMG);
            if (musicAudioSource is { IsPaused: true }) musicAudioSource.UnPause();
            else musicAudioSource?.Play();
        }
        Engine.Prefs.SetInt(PlayerPrefKeys.MusicState, isOn ? 1 : 0);
    }

    private void SetFace(SpriteShape face)
    {
        if (musicIMG is not null) musicIMG.Shape = face;
    }
}
