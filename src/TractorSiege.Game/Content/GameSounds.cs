using TractorSiege.Engine.Audio;
using TractorSiege.Engine.Audio.Synthesis;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Content;

/// <summary>
/// The game's sounds, made by the synthesiser the first time each is asked for and shared by every
/// engine after that (a clip is immutable). Other content adds its own sounds in further partial
/// files of this class.
/// </summary>
/// <remarks>Every clip is normalised to <see cref="EffectPeak"/> or below, so no single sound reaches the mixer's ceiling.</remarks>
public static partial class GameSounds
{
    /// <summary>The loudest sample of an effect.</summary>
    public const float EffectPeak = 0.8f;

    /// <summary>The loudest sample of the music, which sits under the effects.</summary>
    public const float MusicPeak = 0.35f;

    // Shared by every engine: a clip's samples never change once synthesised, and Lazy makes each
    // once even when two threads ask. The samples are made on a worker, so building a scene never
    // waits for them; only a heard mix does, when it first plays one. Each length is its builder's.
    private static readonly Lazy<AudioClip> buttonClick = OnWorker("button click", 0.08f, BuildButtonClick);
    private static readonly Lazy<AudioClip> win = OnWorker("win", 1.4f, BuildWin);
    private static readonly Lazy<AudioClip> loss = OnWorker("loss", 1.5f, BuildLoss);
    private static readonly Lazy<AudioClip> coinArrival = OnWorker("coin arrival", 0.25f, BuildCoinArrival);
    private static readonly Lazy<AudioClip> musicLoop = OnWorker("music loop", 16 * MusicBeat, BuildMusicLoop);

    private const float MusicBeat = 0.5f;

    /// <summary>A mono clip of <paramref name="seconds"/> at 48 kHz that <paramref name="build"/> synthesises on a worker once first asked for.</summary>
    private static Lazy<AudioClip> OnWorker(string name, float seconds, Func<AudioClip> build) =>
        new(() => AudioClip.Synthesised(name, ClipBuilder.FrameCount(seconds, 48000), 1, 48000, build));

    /// <summary>A short tick for interface buttons.</summary>
    public static AudioClip ButtonClick => buttonClick.Value;

    /// <summary>A rising fanfare for a won level.</summary>
    public static AudioClip Win => win.Value;

    /// <summary>A falling phrase for a lost level.</summary>
    public static AudioClip Loss => loss.Value;

    /// <summary>A bright ping for a coin landing in the cash counter.</summary>
    public static AudioClip CoinArrival => coinArrival.Value;

    /// <summary>Eight seconds of background music that loop seamlessly.</summary>
    public static AudioClip MusicLoop => musicLoop.Value;

    /// <summary>An effect set of the given clips with the given ranges.</summary>
    public static SFXManager.SFXClip Effect(AudioClip clip, float minVolume = 1f, float maxVolume = 1f, float minPitch = 1f, float maxPitch = 1f) => new()
    {
        clips = { clip },
        volume = new(minVolume, maxVolume),
        pitch = new(minPitch, maxPitch),
    };

    private static AudioClip BuildButtonClick() =>
        new ClipBuilder(0.08f)
            .Tone(0f, 0.02f, 1800, Waveform.Sine, 1f, new Envelope(0.001f, 0.03f, 0f, 0.02f), endFrequency: 900)
            .Noise(0f, 0.01f, 0.3f, new Envelope(0.001f, 0.008f, 0f, 0.005f), seed: 7, filter: BiquadFilter.HighPass(3000, 48000))
            .Normalize(0.6f)
            .ToClip("button click");

    private static AudioClip BuildWin()
    {
        var b = new ClipBuilder(1.4f);
        int[] notes = [72, 76, 79, 84];
        for (var i = 0; i < notes.Length; i++)
        {
            var start = i * 0.12f;
            var gate = i == notes.Length - 1 ? 0.6f : 0.1f;
            b.Tone(start, gate, ClipBuilder.NoteFrequency(notes[i]), Waveform.Square, 0.35f, new Envelope(0.005f, 0.08f, 0.6f, 0.25f));
            b.Tone(start, gate, ClipBuilder.NoteFrequency(notes[i] - 12), Waveform.Triangle, 0.5f, new Envelope(0.005f, 0.1f, 0.7f, 0.25f));
        }
        return b.Filter(BiquadFilter.LowPass(5000, 48000)).Normalize(EffectPeak).ToClip("win");
    }

    private static AudioClip BuildLoss()
    {
        var b = new ClipBuilder(1.5f);
        int[] notes = [67, 63, 60];
        for (var i = 0; i < notes.Length; i++)
        {
            var start = i * 0.25f;
            var gate = i == notes.Length - 1 ? 0.6f : 0.2f;
            var f = ClipBuilder.NoteFrequency(notes[i]);
            b.Tone(start, gate, f, Waveform.Saw, 0.3f, new Envelope(0.01f, 0.1f, 0.6f, 0.2f), endFrequency: i == notes.Length - 1 ? f * 0.9 : f);
            b.Tone(start, gate, f / 2, Waveform.Triangle, 0.5f, new Envelope(0.01f, 0.1f, 0.7f, 0.2f));
        }
        return b.Filter(BiquadFilter.LowPass(2500, 48000)).Normalize(EffectPeak).ToClip("loss");
    }

    private static AudioClip BuildCoinArrival() =>
        new ClipBuilder(0.25f)
            .Tone(0f, 0.04f, ClipBuilder.NoteFrequency(88), Waveform.Square, 0.3f, new Envelope(0.001f, 0.04f, 0.3f, 0.05f))
            .Tone(0.05f, 0.06f, ClipBuilder.NoteFrequency(93), Waveform.Square, 0.3f, new Envelope(0.001f, 0.05f, 0.3f, 0.1f))
            .Filter(BiquadFilter.LowPass(7000, 48000))
            .Normalize(0.5f)
            .ToClip("coin arrival");

    private static AudioClip BuildMusicLoop()
    {
        // 120 beats a minute, four bars of four beats; every note ends inside the loop so the seam is clean.
        const float beat = MusicBeat;
        var b = new ClipBuilder(16 * beat);
        int[] bass = [45, 45, 41, 41, 48, 48, 43, 43];
        for (var i = 0; i < bass.Length; i++)
            b.Tone(i * 2 * beat, 2 * beat - 0.08f, ClipBuilder.NoteFrequency(bass[i]), Waveform.Triangle, 0.6f, new Envelope(0.01f, 0.2f, 0.7f, 0.05f));
        int[] lead = [69, 72, 76, 72, 65, 69, 72, 69, 72, 76, 79, 76, 67, 71, 74, 71];
        for (var i = 0; i < lead.Length; i++)
            b.Tone(i * beat, beat * 0.6f, ClipBuilder.NoteFrequency(lead[i]), Waveform.Square, 0.15f, new Envelope(0.005f, 0.15f, 0.3f, 0.1f));
        for (var i = 0; i < 16; i++)
            b.Noise(i * beat + beat * 0.5f, 0.02f, 0.15f, new Envelope(0.001f, 0.02f, 0f, 0.02f), seed: (uint)(11 + i), filter: BiquadFilter.HighPass(6000, 48000));
        return b.Filter(BiquadFilter.LowPass(4000, 48000)).Normalize(MusicPeak).ToClip("music loop");
    }
}
