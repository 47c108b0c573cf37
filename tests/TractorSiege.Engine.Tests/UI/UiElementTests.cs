/*
 * Checks how interface elements show and hide: what changes at the call, what waits for the
 * animation, and when the completion events fire. Build makes a world with one element and a
 * Counts that listens to both events. The tests then call Show or Hide, step the host's clock and
 * compare the counts with the element's state. The group test builds its own tree, because there
 * the completion also depends on the members.
 */
using TractorSiege.Engine.Tests.Support;
using TractorSiege.Engine.UI;

namespace TractorSiege.Engine.Tests.UI;

public class UiElementTests
{
    /// <summary>
    /// Counts how often each event fires, so a test catches a completion that comes twice as well
    /// as one that is missing.
    /// </summary>
    private sealed class Counts
    {
        public int Shown, Hidden;
        public void Watch(UiElement e)
        {
            e.ShowCompleted.AddListener(() => Shown++);
            e.HideCompleted.AddListener(() => Hidden++);
        }
    }

    /// <summary>
    /// The caller owns the returned world and must dispose it, which the tests do with a using
    /// declaration right after the call.
    /// </summary>
    private static (TestWorld World, UiElement Element, Counts Counts) Build()
    {
        var world = new TestWorld();
        var canvas = world.AddCanvas();
        var element = canvas.Node.AddBox("Screen", new(300f, 300f)).Node.AddComponent<UiElement>();
        var counts = new Counts();
        counts.Watch(element);
        return (world, element, counts);
    }

    [Fact]
    public void Hide_Animated_CompletesAfterItsDuration_ThenSwitchesTheNodeOff()
    {
        var (world, element, counts) = Build();
        using var _ = world;
        // IsVisible turns false at the call, but the node must stay active while it fades, or
        // there would be nothing left to animate.
        element.Hide();
        Assert.False(element.IsVisible);
        Assert.True(element.Node.Active);
        Assert.Equal(0, counts.Hidden);

        world.Host.StepSeconds(element.HideDuration * 0.5f);
        Assert.True(element.Alpha is > 0f and < 1f);
        Assert.Equal(0, counts.Hidden);

        // Together with the first half this makes 1.5 times the duration, safely past the end.
        world.Host.StepSeconds(element.HideDuration);
        Assert.Equal(1, counts.Hidden);
        Assert.False(element.Node.Active);
        Assert.False(element.IsVisible);
    }

    [Fact]
    public void Show_Animated_IsVisibleAtOnce_AndCompletesLater()
    {
        var (world, element, counts) = Build();
        using var _ = world;
        element.Hide(animated: false);
        Assert.Equal(1, counts.Hidden);
        Assert.False(element.Node.Active);

        // Show has to switch the node back on first, then animates from a scale below 1. The
        // completion event waits for the end of that animation.
        element.Show();
        Assert.True(element.IsVisible);
        Assert.True(element.Node.Active);
        Assert.Equal(0, counts.Shown);
        Assert.True(element.AnimatedScale < 1f);

        world.Host.StepSeconds(element.ShowDuration + 0.05f);
        Assert.Equal(1, counts.Shown);
        Assert.Equal(1f, element.Alpha);
        Assert.Equal(1f, element.AnimatedScale);
    }

    [Fact]
    public void ShowAndHide_Immediate_CompleteAtOnce_EvenWhenAlreadyThere()
    {
        var (world, element, counts) = Build();
        using var _ = world;
        element.Show(); // already shown: completes at once, without animating
        Assert.Equal(1, counts.Shown);
        Assert.Equal(1f, element.Alpha);

        element.Hide(animated: false);
        Assert.Equal(1, counts.Hidden);
        Assert.False(element.Node.Active);
        // Asks for an animated hide on an element that is already hidden. The event still fires,
        // so code waiting for the completion is not left hanging.
        element.Hide();
        Assert.Equal(2, counts.Hidden);
        Assert.False(element.Node.Active);

        element.Show(animated: false);
        Assert.Equal(2, counts.Shown);
        Assert.True(element.IsVisible);
        Assert.True(element.Node.Active);
    }

    [Fact]
    public void Show_WhileHiding_TurnsBackWithoutHiding()
    {
        var (world, element, counts) = Build();
        using var _ = world;
        element.Hide();
        world.Frame();
        // Comes one frame into the fade. The interrupted hide must drop its completion, since a
        // late one would count as hidden and switch the node off.
        element.Show();
        world.Host.StepSeconds(0.5f);
        Assert.Equal(0, counts.Hidden);
        Assert.Equal(1, counts.Shown);
        Assert.True(element.Node.Active);
    }

    [Fact]
    public void Group_ShowsAndHidesMembersTogether_AndCompletesAfterThem()
    {
        using var world = new TestWorld();
        var canvas = world.AddCanvas();
        var groupRect = canvas.Node.AddBox("Loading", new(500f, 500f));
        var group = groupRect.Node.AddComponent<UiElementGroup>();
        var bar = groupRect.Node.AddBox("Bar", new(400f, 40f)).Node.AddComponent<UiElement>();
        var label = groupRect.Node.AddBox("Label", new(400f, 40f)).Node.AddComponent<UiElement>();
        label.HideDuration = 0.5f; // slower than the group
        group.Members.Add(bar);
        group.Members.Add(label);
        var counts = new Counts();
        // Listens to the group only, so a count of 1 means the group's own event, not that of a
        // member.
        counts.Watch(group);

        group.Hide();
        Assert.False(bar.IsVisible);
        Assert.False(label.IsVisible);
        world.Host.StepSeconds(0.3f);
        Assert.Equal(0, counts.Hidden); // the label is still fading
        Assert.True(group.Node.Active);
        // Now 0.6 s have passed, more than the label's 0.5 s, so the slowest member no longer
        // holds the group back.
        world.Host.StepSeconds(0.3f);
        Assert.Equal(1, counts.Hidden);
        Assert.False(group.Node.Active);

        // The finished hide left the group's node off, so showing must bring back the group and
        // its members in the same call.
        group.Show(animated: false);
        Assert.Equal(1, counts.Shown);
        Assert.True(bar.IsVisible && label.IsVisible && group.IsVisible);
        Assert.True(bar.Node.ActiveInHierarchy && label.Node.ActiveInHierarchy);
    }
}
