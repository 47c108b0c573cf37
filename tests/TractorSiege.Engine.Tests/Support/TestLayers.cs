
using TractorSiege.Engine.Hosting;

namespace TractorSiege.Engine.Tests.Support;

/// <summary>The layers the engine's tests build with, named and separated as a game would at install.</summary>
public static class TestLayers
{
    public const int Ground = 1;
    public const int Player = 2;
    public const int Enemy = 3;
    public const int Tower = 4;
    public const int Bullet = 5;
    public const int EnemyBullet = 6;
    /// <summary>Never meets <see cref="Player"/>.</summary>
    public const int IgnorePlayer = 7;

    public static void Install(GameEngine engine)
    {
        string[] names = ["Ground", "Player", "Enemy", "Tower", "Bullet", "EnemyBullet", "IgnorePlayer"];
        for (var i = 0; i < names.Length; i++) engine.LayerNames.Define(i + 1, names[i]);
        engine.Physics.LayerMatrix.SetCollides(Player, IgnorePlayer, false);
    }
}
