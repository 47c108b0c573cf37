/*
 * Runs an empty scene for 30 engine frames, handing each to the audio output layer, then checks
 * how much the mixer rendered, with different expectations depending on whether the layer got a
 * device.
 */
using TractorSiege.Desktop.Audio;
using TractorSiege.Engine.Audio;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;

namespace TractorSiege.EndToEnd.Tests.Audio;

public class AudioOutputLayerTests
{
    [Fact]
    public void AfterPresent_FeedsWholeSubBuffers_OrRunsSilentlyAfterOneWarning()
    {
        // Registered before the layer exists, so a warning from loading or from any later frame is
        // counted.
        var log = new MemoryLogSink();
        Log.AddSink(log);
        var layer = new AudioOutputLayer();
        try
        {
            using var host = new HeadlessHost(new EngineOptions());
            var engine = host.Engine;
            engine.Scenes.List.Add("Empty", _ => { });
            engine.Begin(0);
            var mixer = engine.Service<Mixer>();
            layer.Load(engine);
            var before = mixer.FramesRendered;
            for (var i = 0; i < 30; i++)
            {
                engine.RunFrame(1f / 60f);
                layer.AfterPresent(engine);
            }
            var rendered = mixer.FramesRendered - before;
            if (layer.HasDevice)
            {
                Assert.True(rendered > 0);
                Assert.Equal(0, rendered % AudioOutputLayer.SubBufferFrames);
            }
            else
            {
                // 30 frames of 1/60 s at 48000 sample frames per second give exactly 24000.
                Assert.Equal(24000, rendered); // half a second of frames, half a second of sound
                Assert.Single(log.Of(LogLevel.Warning), w => w.Contains("runs silently"));
            }
        }
        finally
        {
            // Runs even when an assertion fails, and after the host is disposed, whose scope is
            // the try block.
            layer.Unload();
            Log.RemoveSink(log);
        }
    }
}
