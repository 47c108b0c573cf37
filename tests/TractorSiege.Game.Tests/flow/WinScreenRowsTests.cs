using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Content;
using TractorSiege.Game.Flow;
using TractorSiege.Game.Presentation;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Flow;

/// <summary>The win screen's rows shown only sometimes: stacked without overlap and without a blank line, the buttons inside the panel.</summary>
public sealed class WinScreenRowsTests
{
    // The stand-in battles (2 to 11), then an endless scene at 12, so the last battle's win offers endless mode.
    private static void WithEndless(SceneList list)
    {
        GameScenes.AddStandIns(list);
        list.Add(LevelManager.EndlessSceneName, _ => Nodes.Spawn(new Node("Endless")));
    }

    // The widest gap, in pixels of the 540 x 960 window, between one shown row and the next: a blank line is far wider.
    private const float MostGap = 30f;

    [Theory]
    // build index, best endless level saved, "New best!" shown → the endless button's caption, if shown
    [InlineData(11, 0, true, "Endless")]
    [InlineData(11, 14, true, "Endless (best: 14)")]
    [InlineData(11, 14, false, "Endless (best: 14)")]
    [InlineData(5, 0, true, null)]
    [InlineData(5, 0, false, null)]
    public void ShownRows_StackUnderEachOther_WithoutOverlapOrBlankLine(int buildIndex, int bestEndless, bool newBest, string? endless)
    {
        using var world = new GameWorld(scenes: WithEndless, startIndex: buildIndex, beforeBegin: engine =>
        {
            engine.Prefs.SetInt(PlayerPrefKeys.CurrentLevel, buildIndex - 1);
            if (bestEndless > 0) engine.Prefs.SetInt(PlayerPrefKeys.BestEndlessLevel, bestEndless);
        });
        world.Frame();
        var flow = GameLevelManager.instance!;
        var summary = flow.GetComponent<LevelSummary>()!;
        flow.OnLevelComplete();
        // A stand-in level keeps no best time, so its line is written here as a real level's win writes
        // it (the best runs' tests hold when), and the rows are laid out again as that win lays them out.
        summary.newBestText!.Value = newBest ? "New best!" : "";
        summary.winRows!.Arrange();
        world.Host.StepSeconds(2f);

        var panel = flow.winningScreenElement!.Node.FindChild("Panel")!;
        Assert.Equal(newBest ? "New best!" : "", summary.newBestText!.Value);
        Assert.Equal(endless is not null, flow.endlessButton!.Active);
        if (endless is not null) Assert.Equal(endless, flow.endlessCaption!.Value);

        var box = panel.GetComponent<RectTransform>()!.GetScreenRect();
        var shown = new List<(string Name, UiRect Rect)>();
        foreach (var child in panel.Children)
        {
            if (!child.Active || child.GetComponent<Text>() is { Value: "" }) continue;
            var rect = child.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.True(rect.X >= box.X && rect.XMax <= box.XMax && rect.Y >= box.Y && rect.YMax <= box.YMax, $"{child.Name} at {rect} outside the panel {box}");
            shown.Add((child.Name, rect));
        }
        shown.Sort((a, b) => a.Rect.Y.CompareTo(b.Rect.Y));
        for (var i = 1; i < shown.Count; i++)
        {
            var (above, below) = (shown[i - 1], shown[i]);
            if (Math.Abs(below.Rect.Y - above.Rect.Y) < 1f) continue; // side by side in one row
            var gap = below.Rect.Y - above.Rect.YMax;
            Assert.True(gap >= 0f, $"{below.Name} lies over {above.Name} by {-gap} px");
            Assert.True(gap <= MostGap, $"a blank {gap} px between {above.Name} and {below.Name}");
        }
        Assert.True(box.YMax - shown[^1].Rect.YMax <= MostGap, $"a blank {box.YMax - shown[^1].Rect.YMax} px under the buttons");
    }
}
