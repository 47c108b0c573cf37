/*
 * Checks the pool that hands out ready-made node copies by tag. A copy counts as in use while it
 * is active, and its user gives it back just by switching it off. GetPooledObject returns a free
 * copy still switched off, whereas Instantiate also switches it on, after setting the pose if one
 * is given. When no copy is free, an item that may grow adds one; otherwise the caller gets null
 * and must be ready for it.
 */
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Math;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Flow;

public class PoolManagerTests
{
    /// <summary>
    /// Notes how often a copy was enabled and where it stood at that moment. Reading the position
    /// later could not show whether it was set before or after switching on.
    /// </summary>
    private sealed class Marker : Component
    {
        public Vector3 PositionWhenEnabled;
        public int Enables;

        public override void OnEnabled()
        {
            Enables++;
            PositionWhenEnabled = Transform.Position;
        }
    }

    /// <summary>
    /// Name and tag are separate so that several templates can share one tag. The factory builds a
    /// new node on each call, as every copy needs its own Marker.
    /// </summary>
    private static Template Bullet(string name = "Bullet", string? tag = "Bullet") =>
        new(name, () =>
        {
            var node = new Node(name);
            node.AddComponent<Marker>();
            return node;
        }, tag);

    private static PoolManager MakePool(GameWorld world, params ObjectPoolItem[] items)
    {
        var pool = world.Spawn("Pool").AddComponent<PoolManager>();
        // The items must be in place before the frame below, since that is when the pool makes its
        // copies.
        pool.itemsToPool.AddRange(items);
        world.Frame(); // fills when it first becomes active
        return pool;
    }

    private static GameWorld World() => new(installContent: false);

    [Fact]
    public void Start_MakesInactiveCopiesAsChildrenInDesignerOrder()
    {
        using var world = World();
        var pool = MakePool(world, new ObjectPoolItem(Bullet(), 3, false), new ObjectPoolItem(Bullet("Spark", "Spark"), 2, false));

        Assert.Equal(5, pool.pooledObjects.Count);
        // Copies follow the order of the items, each item's in one block. Later searches go
        // through this same order.
        Assert.Equal(["Bullet", "Bullet", "Bullet", "Spark", "Spark"], pool.pooledObjects.Select(n => n.Tag));
        Assert.All(pool.pooledObjects, copy =>
        {
            Assert.Same(pool.Node, copy.Parent);
            Assert.False(copy.ActiveInHierarchy);
            // Zero shows that the copies were never switched on while the pool was filled, not
            // even briefly.
            Assert.Equal(0, copy.GetComponent<Marker>()!.Enables);
        });
        Assert.Same(pool, PoolManager.instance);
    }

    [Fact]
    public void Instantiate_AllInUseWithoutGrowth_ReturnsNullAndWarnsOncePerTag()
    {
        using var world = World();
        var pool = MakePool(world, new ObjectPoolItem(Bullet(), 3, false));
        // The copies are left active, which is what empties the pool.
        for (var i = 0; i < 3; i++) Assert.NotNull(pool.Instantiate("Bullet"));

        Assert.Null(pool.Instantiate("Bullet"));
        Assert.Null(pool.Instantiate("Bullet", Vector3.One, Quaternion.Identity));
        Assert.Null(pool.GetPooledObject("Bullet"));
        Assert.Equal(3, pool.pooledObjects.Count);
        // Three refused calls, through both Instantiate forms and GetPooledObject, share one
        // warning for the tag.
        Assert.Equal(1, world.Warnings);
    }

    [Fact]
    public void GetPooledObject_AllInUseWithGrowth_AddsCopyUnderThePoolThenReusesInListOrder()
    {
        using var world = World();
        var pool = MakePool(world, new ObjectPoolItem(Bullet(), 3, true));
        var taken = new List<Node>();
        // The fourth take finds all three copies busy and grows the pool. The new copy goes to the
        // end of the list, so the order taken equals the order pooled.
        for (var i = 0; i < 4; i++) taken.Add(pool.Instantiate("Bullet")!);

        Assert.Equal(4, pool.pooledObjects.Count);
        Assert.Equal(taken, pool.pooledObjects);
        Assert.Same(pool.Node, taken[3].Parent);
        Assert.DoesNotContain(taken[3], world.Engine.Scenes.Active!.Roots);

        // With all four free again, the search starts at the front and the count stays at 4:
        // growth happens only when nothing is free.
        foreach (var copy in taken) copy.Active = false;
        Assert.Same(taken[0], pool.Instantiate("Bullet"));
        Assert.Same(taken[1], pool.Instantiate("Bullet"));
        Assert.Equal(4, pool.pooledObjects.Count);
    }

    [Fact]
    public void GetPooledObject_CopyDeactivatedByItsUser_IsHandedOutAgain()
    {
        using var world = World();
        var pool = MakePool(world, new ObjectPoolItem(Bullet(), 2, false));
        var first = pool.Instantiate("Bullet")!;
        var second = pool.Instantiate("Bullet")!;
        second.Active = false;

        var again = pool.GetPooledObject("Bullet");
        Assert.Same(second, again);
        Assert.False(again!.ActiveInHierarchy); // handed over switched off
        Assert.True(first.ActiveInHierarchy);
    }

    [Fact]
    public void Instantiate_WithPlace_SetsWorldPoseBeforeSwitchingOn()
    {
        using var world = World();
        var pool = MakePool(world, new ObjectPoolItem(Bullet(), 1, false));
        // With the pool at x = 5, a pose wrongly set as local would put the copy at x = 6 instead
        // of 1.
        pool.Node.Transform.Position = new Vector3(5f, 0f, 0f); // copies are children; the pose asked for is world
        var rotation = Quaternion.CreateFromAxisAngle(Axes.Up, 1f);

        var copy = pool.Instantiate("Bullet", new Vector3(1f, 2f, 3f), rotation)!;

        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal(new Vector3(1f, 2f, 3f), copy.GetComponent<Marker>()!.PositionWhenEnabled);
        // Compared by dot product and not for equality, to allow for rounding in the rotation.
        Assert.True(Quaternion.Dot(rotation, copy.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void GetPooledObject_TemplatesSharingATag_ShareCopiesAndGrowFromFirstThatMayGrow()
    {
        using var world = World();
        var small = Bullet("Small", "Shot");
        var large = Bullet("Large", "Shot");
        var larger = Bullet("Larger", "Shot");
        // Starts with one Small, one Large and no Larger. The third request finds both in use;
        // Small may not grow and Large is the first that may, so a second Large is made and the
        // count is 1 + 1 + 1 = 3.
        var pool = MakePool(world, new ObjectPoolItem(small, 1, false), new ObjectPoolItem(large, 1, true), new ObjectPoolItem(larger, 0, true));

        Assert.Equal("Small", pool.Instantiate("Shot")!.Name);
        Assert.Equal("Large", pool.Instantiate("Shot")!.Name);
        Assert.Equal("Large", pool.Instantiate("Shot")!.Name);
        Assert.Equal(3, pool.pooledObjects.Count);
    }

    [Fact]
    public void GetPooledObject_TagNoTemplateCarriesOrDifferentCase_ReturnsNull()
    {
        using var world = World();
        var pool = MakePool(world, new ObjectPoolItem(Bullet(), 1, true));
        // The item may grow, so these nulls come from the tag and not from a full pool. Tags are
        // compared with case, and a failed search adds nothing.
        Assert.Null(pool.GetPooledObject("Spear"));
        Assert.Null(pool.GetPooledObject("bullet"));
        Assert.Single(pool.pooledObjects);
    }

    [Fact]
    public void GetPooledObject_TagSetByFactory_IsFoundForGrowth()
    {
        using var world = World();
        // The template is given no tag and the pool starts with no copies, so the tag can only be
        // learned from a node the factory builds.
        var template = new Template("Spear", () => new Node("Spear") { Tag = "Spear" });
        var pool = MakePool(world, new ObjectPoolItem(template, 0, true));
        var copy = pool.GetPooledObject("Spear");
        Assert.NotNull(copy);
        Assert.Equal("Spear", copy.Tag);
    }

    [Fact]
    public void SceneLoad_ReclaimsEveryCopy_AndDropsTheGrownOnes()
    {
        using var world = new GameWorld(installContent: false, scenes: list =>
        {
            list.Add("A", _ => { });
            list.Add("B", _ => { });
        });
        var poolNode = world.Spawn("Pool");
        // Keeps the pool alive through the scene change; its copies are its children and depend on
        // it.
        world.Engine.KeepAcrossLoads(poolNode);
        var pool = poolNode.AddComponent<PoolManager>();
        pool.itemsToPool.Add(new ObjectPoolItem(Bullet(), 1, true));
        world.Frame();
        // Two shots still in flight as the level ends, moved away from the pool.
        var grown = pool.Instantiate("Bullet", new Vector3(4, 1, 9), Quaternion.Identity)!;
        var second = pool.Instantiate("Bullet", new Vector3(-2, 1, 3), Quaternion.Identity)!;

        world.Engine.Scenes.LoadAsync(1);
        world.Frames(2);
        Assert.Equal(1, world.ActiveBuildIndex);
        // The first copy is the pool's own and comes back; the one grown for the busy moment goes.
        Assert.True(grown.IsAlive);
        Assert.False(grown.Active);
        Assert.Same(pool.Node, grown.Parent);
        // The copy is moved back to the pool as well as switched off, so nothing remains of its
        // flight at (4, 1, 9).
        Assert.Equal(pool.Node.Transform.Position, grown.Transform.Position);
        Assert.False(second.IsAlive);
        Assert.Equal(0, pool.ActiveCount());

        Assert.Same(grown, pool.GetPooledObject("Bullet"));
        // The list is back to its starting size, so the destroyed copy cannot be handed out again.
        Assert.Equal([grown], pool.pooledObjects);
    }
}
