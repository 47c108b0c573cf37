/*
 * Puts named buttons on a headless screen, lets an AutoplayDriver play on it and counts the
 * clicks. Screen builds the host and hands back the click counts and the nodes, so the test can
 * rename or hide a button while the game runs. The three phases share one host and driver, so each
 * starts from the state the last one left. The counts are cleared between phases and compared
 * whole, which also shows that no other button was pressed.
 */
using System.Numerics;
using TractorSiege.Autoplay;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.UI;

namespace TractorSiege.EndToEnd.Tests.Autoplay;

/// <summary>The driver presses end-screen buttons by their names, in its order of preference.</summary>
public sealed class ButtonSearchTests
{
    /// <summary>
    /// The nodes come back in the order of the names, so a test can reach a button by its index.
    /// The caller owns the host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, Dictionary<string, int> Clicks, Node[] Nodes) Screen(params string[] names)
    {
        var host = new HeadlessHost();
        host.Engine.Screen.Resize(540, 960);
        host.Engine.Begin();
        var canvas = host.Engine.Spawn(new Node("Canvas"), null).AddComponent<Canvas>();
        var clicks = new Dictionary<string, int>();
        var nodes = new Node[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            var node = new Node(names[i], canvas.Node);
            var rect = node.AddComponent<RectTransform>();
            rect.SizeDelta = new Vector2(200f, 100f);
            rect.AnchoredPosition = new Vector2(0f, 300f - 200f * i);
            node.AddComponent<Image>();
            // A copy for each pass: the handler would otherwise share i, which equals names.Length
            // by the time of a click and is out of range.
            var index = i;
            node.AddComponent<Button>().Clicked.AddListener(() =>
            {
                // Read at the click and not at the set-up, so a renamed button is counted under
                // its new name.
                var name = nodes[index].Name;
                clicks[name] = clicks.GetValueOrDefault(name) + 1;
            });
            nodes[i] = node;
        }
        return (host, clicks, nodes);
    }

    [Fact]
    public void PressesTheFirstNameItPrefers_AndFollowsARenamedButton()
    {
        var (host, clicks, nodes) = Screen("PlayAgainButton", "Quit", "NextLevelButton");
        using var _ = host;
        host.Engine.InputSources.Add(new AutoplayDriver("NextLevel", "PlayAgain") { HoldStill = true });
        host.StepSeconds(AutoplayDriver.ButtonSettleSeconds + 0.5f);
        Assert.Equal(new Dictionary<string, int> { ["NextLevelButton"] = 1 }, clicks);

        // The preferred button goes and another takes a wanted name: the search sees the new names.
        nodes[2].Active = false;
        nodes[1].Name = "NextLevelAgain";
        clicks.Clear();
        host.StepSeconds(AutoplayDriver.ButtonSettleSeconds + 0.5f);
        Assert.Equal(new Dictionary<string, int> { ["NextLevelAgain"] = 1 }, clicks);

        // With the third button hidden and no name left that holds "NextLevel", the driver must
        // fall back to its second choice.
        nodes[1].Name = "Quit";
        clicks.Clear();
        host.StepSeconds(AutoplayDriver.ButtonSettleSeconds + 0.5f);
        Assert.Equal(new Dictionary<string, int> { ["PlayAgainButton"] = 1 }, clicks);
    }
}
