namespace TractorSiege.Game.Shared;

/// <summary>Parameters of the elastic motions.</summary>
public sealed class EaseInOutElasticParameters
{
    /// <summary>Designers use 0.1 to 0.9; the wave's period is one minus this, so higher wobbles faster.</summary>
    public float ElasticityPower = 0.5f;
}
