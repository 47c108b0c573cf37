/*
 * Destroys three towers out of order and watches the camera rig's blink image, to show that the
 * screen flash waits for the last of them. Towers and rig are spawned before the sweep, which is
 * built from the tower list.
 */
using TractorSiege.Game.Combat;
using TractorSiege.Game.Content;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Content;

public class TowerSweepTests
{
    [Fact]
    public void LastTowerDown_FlashesTheScreenOnce_WhateverTheOrderOfTheBlasts()
    {
        using var world = new GameWorld(installContent: false);
        var rig = CameraRigFactory.Build();
        world.Engine.Spawn(rig.Root);
        var towers = new List<TowerHealth>();
        for (var i = 0; i < 3; i++)
            towers.Add(world.Engine.Spawn(TowerTemplate.Build(new TowerOptions { Enemies = 0 })).GetComponent<TowerHealth>()!);
        world.Engine.Spawn(TowerSweepFactory.Build(towers));
        world.Frames(2);

        // Advances the world and returns the highest alpha met, so a flash that rises and fades
        // between two asserts is still caught.
        float Peak(int frames)
        {
            var peak = 0f;
            for (var i = 0; i < frames; i++)
            {
                world.Frame();
                peak = float.Max(peak, rig.BlinkImage.Color.W);
            }
            return peak;
        }

        towers[2].TowerDestroy();
        towers[0].TowerDestroy();
        Assert.Equal(0f, Peak(60));
        towers[1].TowerDestroy();
        Assert.Equal(TowerSweepFactory.FlashAlpha, Peak(60), 3);
        // The flash must also have faded out completely within those 60 frames.
        Assert.Equal(0f, rig.BlinkImage.Color.W);
    }
}
