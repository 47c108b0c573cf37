using System.Numerics;
using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Hosting;

/// <summary>The calling thread's engine's random stream, for game code.</summary>
public static class Rng
{
    private static RandomStream S => EngineCore.Require.Random;

    public static void Seed(int seed) => S.Reseed(seed);

    /// <summary>A float in [0, 1].</summary>
    public static float Value => S.Value;

    /// <summary>A float in the closed range [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static float Range(float min, float max) => S.Range(min, max);

    /// <summary>An integer in the half-open range [<paramref name="min"/>, <paramref name="max"/>).</summary>
    public static int Range(int min, int max) => S.Range(min, max);

    public static Vector2 InsideUnitCircle => S.InsideUnitCircle();

    public static Vector3 InsideUnitSphere => S.InsideUnitSphere();

    public static Vector3 OnUnitSphere => S.OnUnitSphere();
}
