using Raylib_cs;
using TractorSiege.Engine.Audio;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;

namespace TractorSiege.Desktop.Audio;

/// <summary>
/// Streams the engine's <see cref="Mixer"/> to the sound device: after each presented frame,
/// every sub-buffer the device has finished is refilled with one whole sub-buffer of the mix.
/// Without a device the game runs silently after one warning, and the mix still advances by the
/// frame's time (so sounds end on time and a recording keeps real length).
/// </summary>
public sealed unsafe class AudioOutputLayer : IDesktopLayer
{
    /// <summary>Frames per sub-buffer: about 43 ms at 48 kHz, two of them queued.</summary>
    public const int SubBufferFrames = 2048;

    private readonly float[] buffer = new float[SubBufferFrames * 2];
    private AudioStream stream;
    private bool streaming;
    private bool openedDevice;
    private Mixer? mixer;

    /// <summary>Whether the mix reaches a real device.</summary>
    public bool HasDevice => streaming;

    public void Load(GameEngine engine)
    {
        mixer = engine.Service<Mixer>();
        try
        {
            if (!Raylib.IsAudioDeviceReady())
            {
                Raylib.InitAudioDevice();
                openedDevice = true;
            }
            if (Raylib.IsAudioDeviceReady())
            {
                Raylib.SetAudioStreamBufferSizeDefault(SubBufferFrames);
                stream = Raylib.LoadAudioStream((uint)mixer.SampleRate, 32, 2);
                if (Raylib.IsAudioStreamValid(stream))
                {
                    Raylib.PlayAudioStream(stream);
                    streaming = true;
                    return;
                }
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"The sound library could not be loaded ({e.Message}).");
        }
        Log.Warning("No sound device is available; the game runs silently.");
    }

    public void Draw(GameEngine engine) { }

    public void AfterPresent(GameEngine engine)
    {
        if (mixer is null) return;
        if (!streaming)
        {
            mixer.RenderFrame(engine.Clock.UnscaledDelta);
            return;
        }
        // Two sub-buffers at most can be free at once.
        for (var i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            mixer.Render(buffer);
            fixed (float* samples = buffer) Raylib.UpdateAudioStream(stream, samples, SubBufferFrames);
        }
    }

    public void Unload()
    {
        if (streaming)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            streaming = false;
        }
        if (openedDevice && Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
        openedDevice = false;
    }
}
