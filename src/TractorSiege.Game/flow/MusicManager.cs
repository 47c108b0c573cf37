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
/// starts it when it never played. Looping is the source's own setting.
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

    public override void OnStart()
    {
        isOn = Prefs.GetInt(PlayerPrefKeys.MusicState, 1) == 1;
        if (isOn) musicAudioSource?.Play();
        SetFace(isOn ? muteIMG : unmuteIMG);
    }

    /// <summary>The music button's action: pauses or resumes the music and saves the choice.</summary>
    public void ToggleMusic()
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
        Prefs.SetInt(PlayerPrefKeys.MusicState, isOn ? 1 : 0);
    }

    private void SetFace(SpriteShape face)
    {
        if (musicIMG is not null) musicIMG.Shape = face;
    }
}
