/*
 * Places a scene that throws during preparation at index 3 and advances into it from level 2. The
 * first test starts from saved progress and checks that the store is unchanged and that the error
 * screen's button leads back. The second wins the level first and checks that the failed load does
 * not revive it. In both, the level being left must still be the active one after the failure.
 */
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Flow;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Flow;

/// <summary>A level that cannot be loaded: an error screen, a way back, and no lost progress.</summary>
public class FailedLoadTests
{
    /// <summary>
    /// Fails in Prepare, the step before anything is built, so Build has nothing to do.
    /// </summary>
    private sealed class BrokenScene : SceneBuilder
    {
        public override string Name => "Broken";
        public override object? Prepare(Action<float> reportProgress) => throw new InvalidDataException("level03.json: ground: is missing");
        public override void Build(Scene scene, object? prepared) { }
    }

    private static readonly Action<SceneList> BuildWithBrokenThirdLevel = list =>
    {
        for (var i = 0; i <= 11; i++)
        {
            if (i == 3) list.Add(new BrokenScene());
            else
            {
                var name = $"Scene {i}";
                list.Add(name, _ => Nodes.Spawn(new Node(name)));
            }
        }
    };

    [Fact]
    public void AdvanceIntoABrokenLevel_ShowsTheErrorScreen_KeepsTheSavedProgress_AndGoesBack()
    {
        using var data = new TempDirectory();
        var store = data.ReadStore();
        store.SetInt(PlayerPrefKeys.FinishedTutorialLevel, 1);
        store.SetInt(PlayerPrefKeys.LevelIndex, 2);
        store.SetInt(PlayerPrefKeys.CurrentLevel, 1);
        store.Save();
        using var world = new GameWorld(data.Path, scenes: BuildWithBrokenThirdLevel);
        world.FinishLoading();
        Assert.Equal(2, world.ActiveBuildIndex);

        // A successful advance would move the saved index from 2 to 3; the values read back below
        // must still be 2 and 1.
        world.Levels.LoadNextLevel();
        world.FinishLoading();

        Assert.Equal(2, world.ActiveBuildIndex);
        Assert.True(world.Levels.loadErrorUIEG!.IsVisible);
        var saved = data.ReadStore();
        Assert.Equal(2, saved.GetInt(PlayerPrefKeys.LevelIndex));
        Assert.Equal(1, saved.GetInt(PlayerPrefKeys.CurrentLevel));

        var back = world.Levels.loadErrorUIEG.Node.GetComponentInChildren<Button>()!;
        world.Frames(30); // let the screen finish showing
        // Clicks the button's centre on screen through the host's pointer, so the button must
        // really be reachable and not merely exist.
        world.Host.Click(back.Node.GetComponent<RectTransform>()!.GetScreenRect().Center);
        world.FinishLoading();

        Assert.False(world.Levels.loadErrorUIEG.IsVisible);
        Assert.Equal(2, world.ActiveBuildIndex);
        Assert.Equal(2, data.ReadStore().GetInt(PlayerPrefKeys.LevelIndex));
    }

    [Fact]
    public void WonLevel_WhoseNextLevelFailsToLoad_StaysEnded_WithInputOff_AndOnlyTheErrorScreenShown()
    {
        using var world = new GameWorld(
            scenes: list =>
            {
                TractorSiege.Game.Content.GameScenes.AddStandIns(list);
                // Set replaces an existing entry, so it has to follow AddStandIns, which fills the
                // list.
                list.Set(3, new BrokenScene());
            },
            startIndex: 2);
        world.Frame();
        var flow = GameLevelManager.instance!;
        var input = InputManager.Instance!;
        Assert.True(input.InputEnabled());
        var loadEnds = 0;
        // Attached once level 2 is running, so the count covers only the load that fails. It must
        // stay 0: a failed load does not announce an end.
        world.Levels.OnLoadEnd.AddListener(() => loadEnds++);

        flow.OnLevelComplete();
        world.Frames(30);
        Assert.True(flow.winningScreenElement!.IsVisible);
        flow.OnNextLevel();
        world.FinishLoading();

        Assert.Equal(2, world.ActiveBuildIndex);
        // The same manager object shows that level 2 was kept, not rebuilt, which is why its
        // outcome still stands.
        Assert.Same(flow, GameLevelManager.instance);
        Assert.True(flow.levelEnded);
        Assert.True(world.Levels.loadErrorUIEG!.IsVisible);
        Assert.False(flow.winningScreenElement.IsVisible);
        Assert.False(flow.losingcreenElement!.IsVisible);
        Assert.False(input.InputEnabled());
        Assert.Equal(0, loadEnds);
        // Runs on for a while to catch input being switched back on late, for instance when the
        // error screen has finished showing.
        world.Frames(30);
        Assert.False(input.InputEnabled());
    }
}
