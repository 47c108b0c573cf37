using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Math;
using TractorSiege.Engine.Rendering;

namespace TractorSiege.Game.Content;

/// <summary>
/// What a tower's burst looks like, sized to the tower: a bright flash that fills its outline for a
/// blink, hot sparks thrown wide and falling, a dust cloud rolling out from its foot and swelling as
/// it thins, and a spray of gold coins popping up toward the cash counter's corner of the screen.
/// </summary>
/// <remarks>
/// One particle system on the blast node plays the sparks; the flash, the dust and the coins are
/// systems on its child nodes, which a play of the first starts with it. Every system draws from
/// the engine's effects stream, so none of this changes how a level plays.
/// </remarks>
public static class BlastEffects
{
    private static readonly Vector4 FlashColor = new(1f, 0.97f, 0.85f, 1f);
    private static readonly Vector4 SparkColor = new(1f, 0.78f, 0.25f, 1f);
    private static readonly Vector4 DustColor = new(0.62f, 0.55f, 0.46f, 0.85f);
    private static readonly Vector4 CoinColor = new(1f, 0.84f, 0.2f, 1f);

    // Shared by every engine: a curve is only read after it is built.
    private static readonly Curve FlashSize = new(new CurveKey(0f, 0.7f), new CurveKey(0.35f, 1.15f), new CurveKey(1f, 1.3f));
    private static readonly Curve DustSize = new(new CurveKey(0f, 0.45f), new CurveKey(1f, 1.7f));
    private static readonly Curve SparkSize = new(new CurveKey(0f, 1f), new CurveKey(1f, 0.3f));

    /// <summary>
    /// Builds the burst's systems under <paramref name="blast"/> (the node the blast is thrown
    /// from, on the side <paramref name="cameraSide"/> of the tower) and returns the one to play and the flash.
    /// </summary>
    public static (ParticleSystem Play, ParticleSystem Flash) Build(Node blast, TowerOptions options, float cameraSide)
    {
        var size = float.Max(options.Width, options.Height);
        // From the blast node back to the tower's middle and its foot.
        var offset = blast.Transform.LocalPosition;
        var middle = new Vector3(-offset.X, options.Height * 0.5f - offset.Y, -offset.Z);
        var foot = new Vector3(-offset.X, 0.2f - offset.Y, -offset.Z);

        var sparks = blast.AddComponent(new ParticleSystem
        {
            PlayOnEnable = false,
            Duration = 0.2f,
            SpreadAngle = 180f,
            MinSpeed = 5f + size,
            MaxSpeed = 9f + 2f * size,
            MinLifetime = 0.4f,
            MaxLifetime = 0.9f,
            MinSize = 0.18f,
            MaxSize = 0.34f,
            GravityScale = 0.9f,
            StartColor = SparkColor,
            EndColor = new Vector4(1f, 0.35f, 0.1f, 0f),
            SizeOverLife = SparkSize,
        });
        sparks.Bursts.Add(new ParticleBurst(0f, 30 + (int)(6f * size)));

        var flashNode = new Node("Flash", blast).At(middle);
        var flash = flashNode.AddComponent(new ParticleSystem
        {
            PlayOnEnable = false,
            Duration = 0.05f,
            SpreadAngle = 180f,
            MinSpeed = 0f,
            MaxSpeed = 0.4f,
            MinLifetime = 0.14f,
            MaxLifetime = 0.2f,
            MinSize = 1.6f * size,
            MaxSize = 2f * size,
            StartColor = FlashColor,
            EndColor = new Vector4(1f, 0.75f, 0.35f, 0f),
            SizeOverLife = FlashSize,
        });
        flash.Bursts.Add(new ParticleBurst(0f, 3));

        // The dust rolls out low from the tower's foot, wider for a wider tower.
        var dustNode = new Node("Dust", blast).At(foot);
        var dust = dustNode.AddComponent(new ParticleSystem
        {
            PlayOnEnable = false,
            Duration = 0.3f,
            SpreadAngle = 80f,
            MinSpeed = 0.6f * options.Width,
            MaxSpeed = 1.4f * options.Width,
            MinLifetime = 1.1f,
            MaxLifetime = 1.9f,
            MinSize = 0.7f * options.Width,
            MaxSize = 1.2f * options.Width,
            GravityScale = -0.02f,
            StartColor = DustColor,
            EndColor = new Vector4(0.7f, 0.66f, 0.6f, 0f),
            SizeOverLife = DustSize,
        });
        dust.Bursts.Add(new ParticleBurst(0f, 14 + (int)(4f * options.Width)));
        dust.Bursts.Add(new ParticleBurst(0.12f, 6 + (int)(2f * options.Height)));

        // The coins pop out of the tower's top, leaning to the camera's right: up the screen and
        // toward the counter in its top right corner.
        var coinNode = new Node("Coins", blast).At(new Vector3(middle.X, options.Height - offset.Y, middle.Z));
        coinNode.Transform.LocalRotation = Rotations.FromEuler(0f, 0f, -cameraSide * 28f);
        var coins = coinNode.AddComponent(new ParticleSystem
        {
            PlayOnEnable = false,
            Duration = 0.25f,
            SpreadAngle = 22f,
            MinSpeed = 7f,
            MaxSpeed = 11f,
            MinLifetime = 0.8f,
            MaxLifetime = 1.2f,
            MinSize = 0.35f,
            MaxSize = 0.5f,
            GravityScale = 0.7f,
            StartColor = CoinColor,
            EndColor = new Vector4(1f, 0.9f, 0.4f, 0f),
        });
        coins.Bursts.Add(new ParticleBurst(0f, 5));
        coins.Bursts.Add(new ParticleBurst(0.08f, 4));
        return (sparks, flash);
    }
}
