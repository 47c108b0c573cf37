using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Flow;

/// <summary>
/// One sound of its own with its own mute flag, kept on the same saved key as the sound-effects
/// player. Its two operations are actions for controls.
/// </summary>
/// <remarks>
/// Lifecycle: created (becomes <see cref="Instance"/>; the most recent one wins) → first active
/// (mutes itself when the saved state says so). Setting its flag saves the key but does not tell
/// the sound-effects player, which reads the key the next time one first becomes active.
/// </remarks>
public sealed class IngameSFX : Component
{
    private static readonly PerEngine<IngameSFX> instance = new();

    /// <summary>The most recently created one, while it lives.</summary>
    public static IngameSFX? Instance => Live(instance.Value) ? instance.Value : null;

    /// <summary>Its one sound.</summary>
    public SFXManager.SFXClip? tempSFX;

    /// <summary>Its own mute flag.</summary>
    public bool muted;

    public override void OnCreated() => instance.Value = this;

    public override void OnStart() => muted = Engine.Prefs.GetInt(PlayerPrefKeys.SFXState, 1) != 1;

    /// <summary>Sets its own flag and saves the sound-effects state (0 muted, 1 audible).</summary>
    public void SetSFX(bool mute)
    {
        muted = mute;
        Engine.Prefs.SetInt(PlayerPrefKeys.SFXState, mute ? 0 : 1);
    }

    /// <summary>Plays its sound through the sound-effects player unless its own flag is set.</summary>
    public void PlayTempSFX()
    {
        if (!muted) SFXManager.Instance?.PlayClip(tempSFX);
    }
}
