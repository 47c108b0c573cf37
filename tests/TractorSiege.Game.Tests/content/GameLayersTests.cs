/*
 * Checks the layer names and the collision matrix that a world has once its content is installed.
 * Nodes refer to layers by constant index, so name and index must agree in both directions.
 */
using TractorSiege.Engine.Hosting;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Content;

public class GameLayersTests
{
    [Theory]
    [InlineData("Ground", GameLayers.Ground)]
    [InlineData("Player", GameLayers.Player)]
    [InlineData("Tower", GameLayers.Tower)]
    [InlineData("EnemyBullet", GameLayers.EnemyBullet)]
    [InlineData("IgnorePlayer", GameLayers.IgnorePlayer)]
    public void Install_NamesEachLayer_AtTheIndexTheContentUses(string name, int index)
    {
        using var world = new GameWorld();
        Assert.Equal(index, Layers.ByName(name));
        Assert.Equal(name, Layers.NameOf(index));
    }

    [Fact]
    public void Install_KeepsDebrisOffThePlayer_AndNothingElse()
    {
        using var world = new GameWorld();
        var matrix = world.Engine.Physics.LayerMatrix;
        // The pair is asked in both orders, since the answer must not depend on which body comes
        // first.
        Assert.False(matrix.Collides(GameLayers.Player, GameLayers.IgnorePlayer));
        Assert.False(matrix.Collides(GameLayers.IgnorePlayer, GameLayers.Player));
        Assert.True(matrix.Collides(GameLayers.IgnorePlayer, GameLayers.Ground)); // debris still lands
        // Ignoring debris must not cost the player its other contacts; enemy shots still have to
        // hit.
        Assert.True(matrix.Collides(GameLayers.Player, GameLayers.EnemyBullet));
        GameLayers.Install(world.Engine); // a second install changes nothing
        Assert.False(matrix.Collides(GameLayers.Player, GameLayers.IgnorePlayer));
    }
}
