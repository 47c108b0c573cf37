/*
 * Draws a tower with two shooters in a real window and judges the picture by its pixels. The scene
 * is built and run frame by frame, with one screenshot of the standing tower and one after
 * TowerDestroy. Both files are read back only once the window and engine are closed. Counts of
 * orange and red pixels then show that the blocks and the health bar were drawn, and a comparison
 * of the two pictures shows that the blast changed something.
 */
using System.Numerics;
using TractorSiege.Desktop;
using TractorSiege.Desktop.Interface;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Physics;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Combat;
using TractorSiege.Game.Content;
using TractorSiege.Game.Shared;
using Xunit.Abstractions;

namespace TractorSiege.EndToEnd.Tests.Desktop;

public sealed class CombatWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public void TowerAndShooters_DrawInBrightColours_WithTheirHealthBar_AndBurstApart()
    {
        var before = WindowScene.OutputPath("combat-standing.png");
        var after = WindowScene.OutputPath("combat-blast.png");
        // Pictures left by an earlier run would otherwise be read as this run's if no screenshot
        // were saved.
        File.Delete(before);
        File.Delete(after);
        using (var engine = WindowScene.NewEngine())
        {
            WindowScene.AddCamera(engine, new Vector3(4f, 5f, -4f), new Vector3(0f, 2f, 8f));
            WindowScene.Ground(engine, new Vector4(0.45f, 0.75f, 0.35f, 1f));
            // The box is 1 high and centred at -0.5, so its top lies at y = 0, the height at which
            // the tower and shooters are placed.
            var floor = engine.Spawn(new Node("Floor") { Tag = "Ground", Layer = GameLayers.Ground }.At(new Vector3(0f, -0.5f, 0f)));
            floor.AddComponent(new BoxCollider { Size = new Vector3(60f, 1f, 60f) });
            var tower = engine.Spawn(TowerTemplate.Build(new TowerOptions { Health = 250f, Height = 4f, Enemies = 2, IsCheckpoint = true }).At(new Vector3(0f, 0f, 8f)));
            var weapon = new WeaponData { speed = 1f, distance = 8f, power = 5f, _fireRate = new Vector2(2f, 2f) };
            engine.Spawn(ShooterTemplates.EnemyShooter(weapon, CombatTemplates.EnemyProjectile()).At(new Vector3(-3f, 0f, 12f)));
            engine.Spawn(ShooterTemplates.SpearThrower(weapon, CombatTemplates.Spear()).At(new Vector3(3f, 0f, 12f)));
            using var host = new DesktopHost(engine, new DesktopOptions { Uncapped = true });
            host.Layers.Add(new InterfaceLayer());
            host.Open();
            // A few frames let the scene and interface settle before the picture is taken.
            for (var i = 0; i < 3; i++) host.RunFrame();
            // The request is only carried out by a frame that runs after it, hence the RunFrame
            // that follows.
            host.RequestScreenshot(before);
            host.RunFrame();
            var health = tower.GetComponent<TowerHealth>()!;
            Assert.True(health.healthbarCanvas!.GetComponent<Canvas>()!.WorldVisible, "the tower's health bar is not on screen");
            // Destroyed directly, so the test depends on no shot having to wear down the 250
            // health.
            health.TowerDestroy();
            // Gives the blocks time to fly apart before the second picture.
            for (var i = 0; i < 70; i++) host.RunFrame();
            host.RequestScreenshot(after);
            host.RunFrame();
        }
        output.WriteLine($"screenshots: {before}, {after}");

        // Pixels come row by row from the top, so the first quarter of the array, used for the bar
        // below, is the top quarter of the picture.
        var (width, _, standing) = WindowScene.ReadPng(before);
        var (_, _, blast) = WindowScene.ReadPng(after);
        int Count(Raylib_cs.Color[] pixels, Func<Raylib_cs.Color, bool> test) => pixels.Count(test);
        // Wide bounds leave room for shading: 230, 120, 40 counts as orange, while the ground's
        // own green, about 115, 191, 89, fails on both red and green.
        bool Orange(Raylib_cs.Color c) => c.R > 180 && c.G > 70 && c.G < 160 && c.B < 110;
        var orangeBefore = Count(standing, Orange);
        output.WriteLine($"orange block pixels: {orangeBefore} standing, {Count(blast, Orange)} after the blast; width {width}");
        Assert.True(orangeBefore > 300, "the tower's bright blocks are not on screen");
        // The bar's red fill floats above the enemies, in the upper part of the picture.
        var barRed = standing.Take(standing.Length / 4).Count(c => c.R > 200 && c.G < 100 && c.B < 100);
        output.WriteLine($"health bar red pixels in the top quarter: {barRed}");
        Assert.True(barRed > 100, "the tower's health bar is not drawn");
        Assert.False(standing.SequenceEqual(blast), "the blast changed nothing on screen");
    }
}
