using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;

namespace TractorSiege.Game.Shared;

/// <summary>The game's layers, at the indices its content uses, and which of them collide.</summary>
public static class GameLayers
{
    public const int Ground = 1;
    public const int Player = 2;
    public const int Enemy = 3;
    public const int Tower = 4;
    public const int Bullet = 5;
    public const int EnemyBullet = 6;
    /// <summary>Debris: it never meets the player, so tower pieces cannot block the tractor.</summary>
    public const int IgnorePlayer = 7;
    public const int UI = 8;
    public const int Debris = 9;
    public const int Trigger = 10;
    /// <summary>The cars' own tracks, which only the cars stand on.</summary>
    public const int Field = 11;

    /// <summary>Names the game's layers in <paramref name="engine"/> and keeps debris off the player.</summary>
    /// <remarks>Runs once per engine, before anything is built; installing twice changes nothing.</remarks>
    public static void Install(GameEngine engine)
    {
        var names = engine.LayerNames;
        names.Define(Ground, "Ground");
        names.Define(Player, "Player");
        names.Define(Enemy, "Enemy");
        names.Define(Tower, "Tower");
        names.Define(Bullet, "Bullet");
        names.Define(EnemyBullet, "EnemyBullet");
        names.Define(IgnorePlayer, "IgnorePlayer");
        names.Define(UI, "UI");
        names.Define(Debris, "Debris");
        names.Define(Trigger, "Trigger");
        names.Define(Field, "Field");
        engine.Physics.LayerMatrix.SetCollides(Player, IgnorePlayer, false);
    }

    /// <summary>The mask of the given layers, without looking names up (content is built before any engine).</summary>
    public static LayerMask Mask(params ReadOnlySpan<int> layers)
    {
        var mask = LayerMask.Nothing;
        foreach (var layer in layers) mask = mask.With(layer);
        return mask;
    }
}
