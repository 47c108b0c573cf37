using System.Numerics;
using TractorSiege.Game.Vehicles;

namespace TractorSiege.Game.Tests.Vehicles;

/// <summary>
/// A halt at an edge the player can read and leave: the tractor stops with no ground ahead as
/// before, shows why (dust, a jolt, an arrow), follows the arrow on, and can always back away.
/// </summary>
public sealed class EdgeHaltTests
{
    // The road, and where it jogs: past z = 6 the ground goes on only to the right, from x = 2.
    private static TractorFixture Jog(Vector3 start)
    {
        var f = new TractorFixture();
        f.Ground(-4, 4, -5, 6);
        f.Ground(2, 10, 6, 30);
        f.SpawnTractor(start);
        f.Seconds(0.5f);
        return f;
    }

    [Fact]
    public void Halt_ShowsDustAJoltAndAnArrow_AndFollowingTheArrowDrivesOn()
    {
        using var f = Jog(new Vector3(-1f, 0.6f, 0f));
        var cue = f.Tractor.Root.GetComponent<EdgeHaltCue>()!;
        Assert.False(cue.arrow!.Active);

        f.Stick = new Vector2(0f, 1f);
        for (var i = 0; i < 180 && !f.Controller.IsHalted; i++) f.Frames(1);
        f.Frames(2);
        Assert.InRange(f.Position.Z, 4f, 6f);
        Assert.True(cue.halted && cue.arrow.Active);
        Assert.True(cue.dust!.AliveCount > 0, "no dust at the verge");
        Assert.True(cue.IsJolting);
        Assert.NotEqual(Quaternion.Identity, f.Tractor.Model.Transform.LocalRotation);
        var at = f.Position;
        f.Seconds(1f);
        Assert.InRange(f.Position.Z, at.Z - 0.01f, at.Z + 0.15f); // the halt itself is as it was: at most a creep at the very edge
        Assert.True(cue.halted && cue.arrow.Active);
        Assert.True(cue.wayOn.X > 0.5f, $"the arrow points {cue.wayOn}, not toward the ground on the right");
        // The jolt turns the model only, and is over quickly.
        Assert.False(cue.IsJolting);
        Assert.Equal(Quaternion.Identity, f.Tractor.Model.Transform.LocalRotation);

        // A player who steers the way the arrow points, then on toward the end, gets round the jog.
        for (var i = 0; i < 240; i++)
        {
            f.Stick = cue.halted ? cue.wayOn : new Vector2(0f, 1f);
            f.Frames(1);
        }
        Assert.True(f.Position.Z > 9f, $"stuck at {f.Position}");
        Assert.False(cue.arrow.Active);
    }

    [Fact]
    public void DeepAgainstAnEdge_NoTurnFindsGround_ButTheTractorBacksAway()
    {
        // So close to the edge that even a probe turned 45° looks past it.
        using var f = Jog(new Vector3(-3f, 0.6f, 5.6f));
        f.Stick = new Vector2(0.9f, 0.3f);
        f.Seconds(1f);
        Assert.InRange(f.Position.X, -3.05f, -2.95f);
        Assert.True(f.Controller.IsHalted);

        f.Stick = new Vector2(0f, -1f);
        f.Seconds(1f);
        Assert.True(f.Position.Z < 4f, $"still at {f.Position}");
    }
}
