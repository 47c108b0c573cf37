using System.Numerics;
using TractorSiege.Autoplay;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Game.Combat;

namespace TractorSiege.EndToEnd.Tests.Autoplay;

/// <summary>The driver keeps out of the line of a shooter close ahead, and only of one that shoots.</summary>
public sealed class ShellDodgerTests
{
    [Theory]
    [InlineData(false, 5f, null)] // a runner in the way is not a shot to dodge
    [InlineData(true, 5f, 2.6f)] // a cannon close ahead: step aside before it fires
    [InlineData(true, 20f, null)] // too far ahead to worry about yet
    [InlineData(true, -3f, null)] // behind the tractor
    public void CloseShooter_IsGivenAWideBerth(bool shoots, float ahead, float? expected)
    {
        using var host = new HeadlessHost();
        host.Engine.Begin();
        var enemy = host.Engine.Spawn(new Node("Enemy") { Tag = "Enemy" }, null).At(new Vector3(0f, 0f, ahead));
        if (shoots) enemy.AddComponent<EnemyProjectileController>();

        var goal = new ShellDodger().GoalX(new Vector3(0.5f, 0f, 0f), new Vector3(0f, 0f, 5f), 0f, new DriverSkill(1f, 0), _ => true);
        Assert.Equal(expected, goal);
    }
}
