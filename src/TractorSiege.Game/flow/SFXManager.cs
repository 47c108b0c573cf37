using System.Numerics;
using TractorSiege.Engine.Audio;
using TractorSiege.Engine.Core;

namespace TractorSiege.Game.Flow;

/// <summary>The one player of short sound effects.</summary>
public sealed class SFXManager : Component
{
    /// <summary>A set of interchangeable clips with volume and pitch ranges and an optional output group.</summary>
    public sealed class SFXClip
    {
        public List<AudioClip> clips = new();
        public Vector2 volume = new(1, 1);
        public Vector2 pitch = new(1, 1);
        public MixerGroup? audioMixer;
    }

    private static SFXManager? instance;

    public static SFXManager? Instance => Live(instance) ? instance : null;

    internal static void ResetInstance() => instance = null;

    public override void OnCreated() => instance = this;

    /// <summary>Plays one random clip of the set on the next source.</summary>
    public void PlayClip(SFXClip? sfxClip)
    {
        // Skeleton: the game-flow work fills this in.
        _ = sfxClip;
    }
}
