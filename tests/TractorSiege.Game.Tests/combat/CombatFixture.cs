using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Math;
using TractorSiege.Game.Combat;
using TractorSiege.Game.Content;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Combat;

/// <summary>
/// A headless world for fights: a pool with the combat templates, a time manager, and builders for
/// a tractor weapon and shooters. Frames are 1/60 s of real time.
/// </summary>
internal sealed class CombatFixture : IDisposable
{
    /// <summary>
    /// The counts are pool sizes per template: by default 4 copies of each projectile and 8 of each
    /// hit effect.
    /// </summary>
    public CombatFixture(int bullets = 4, int effects = 8)
    {
        World = new GameWorld(installContent: false);
        GroundHit = CombatTemplates.GroundHit();
        TowerHit = CombatTemplates.TowerHit();
        PlayerHit = CombatTemplates.PlayerHit();
        // The projectile templates take the hit effects as arguments, so the effects have to be
        // built first.
        BulletTemplate = CombatTemplates.PlayerBullet(GroundHit, TowerHit, PlayerHit);
        EnemyShot = CombatTemplates.EnemyProjectile(GroundHit, PlayerHit);
        SpearTemplate = CombatTemplates.Spear(GroundHit, PlayerHit);
        var pool = new Node("Pool");
        Pool = pool.AddComponent<PoolManager>();
        Pool.itemsToPool.Add(new ObjectPoolItem(BulletTemplate, bullets, false));
        Pool.itemsToPool.Add(new ObjectPoolItem(EnemyShot, bullets, false));
        Pool.itemsToPool.Add(new ObjectPoolItem(SpearTemplate, bullets, false));
        Pool.itemsToPool.Add(new ObjectPoolItem(GroundHit, effects, false));
        Pool.itemsToPool.Add(new ObjectPoolItem(TowerHit, effects, false));
        Pool.itemsToPool.Add(new ObjectPoolItem(PlayerHit, effects, false));
        // The item list is complete before the pool enters the world, so its first callback
        // already sees every entry.
        World.Engine.Spawn(pool);
        Time = World.Spawn("Time").AddComponent<GameTimeManager>();
        World.Frame();
    }

    public GameWorld World { get; }
    public PoolManager Pool { get; }
    public GameTimeManager Time { get; }
    public Template GroundHit { get; }
    public Template TowerHit { get; }
    public Template PlayerHit { get; }
    public Template BulletTemplate { get; }
    public Template EnemyShot { get; }
    public Template SpearTemplate { get; }

    public void Frame() => World.Frame();

    public void Frames(int n) => World.Frames(n);

    /// <summary>The pooled copies of <paramref name="tag"/> that are out of the pool now.</summary>
    public List<Node> Active(string tag) => Pool.pooledObjects.Where(n => n.ActiveInHierarchy && n.Tag == tag).ToList();

    /// <summary>A tractor's weapon at <paramref name="position"/>, its fire point 1 m up; not yet started.</summary>
    public PlayerProjectileController Weapon(Vector3 position, WeaponData data, Curve? yCurve = null)
    {
        var tractor = new Node("Tractor") { Tag = "Player", Layer = GameLayers.Player }.At(position);
        var pivot = new Node("WeaponPivot", tractor).At(new Vector3(0f, 1f, 0f));
        var fire = new Node("FirePoint", pivot);
        var check = new Node("Check", tractor);
        var weapon = tractor.AddComponent(new PlayerProjectileController
        {
            weaponData = data,
            bulletPrefab = BulletTemplate,
            _FirePoint = fire.Transform,
            _WeaponTransform = pivot.Transform,
            projectileCheck = check.Transform,
            xCurve = Curve.Linear(0f, 0f, 1f, 1f),
            yCurve = yCurve ?? Curve.Constant(0f),
        });
        return weapon;
    }

    /// <summary>
    /// A sound-effects player with enough sources that nothing wraps in a short test; <see cref="Heard"/>
    /// then lists the clips it was asked to play, in order.
    /// </summary>
    public SFXManager ListenForSounds()
    {
        var node = new Node("SFX");
        var player = node.AddComponent(new SFXManager());
        for (var i = 0; i < 32; i++) player.Sources.Add(new Node("Source " + i, node).AddComponent<Engine.Audio.AudioSource>());
        World.Engine.Spawn(node);
        sounds = player;
        return player;
    }

    private SFXManager? sounds;

    /// <summary>Names of the clips played since <see cref="ListenForSounds"/>, in order.</summary>
    public List<string> Heard()
    {
        var heard = new List<string>();
        if (sounds is null) return heard;
        for (var i = 0; i < sounds.curAS; i++) heard.Add(sounds.Sources[i].Clip!.Name);
        return heard;
    }

    /// <summary>A "HitPoint" marker at <paramref name="position"/>.</summary>
    public Node Marker(Vector3 position) => World.Engine.Spawn(new Node("Marker") { Tag = "HitPoint" }.At(position));

    public void Dispose() => World.Dispose();
}
