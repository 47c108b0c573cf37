using TractorSiege.Engine.Core;
using TractorSiege.Engine.UI;

namespace TractorSiege.Game.Presentation;

/// <summary>A label of dots that grows by one every <see cref="speed"/> seconds and starts again from none.</summary>
/// <remarks>Steps only while enabled, and starts from an empty label each time it is enabled.</remarks>
public sealed class DotsAnimation : Component
{
    // Shared by every engine: the labels never change once made; growing swaps in a whole new array,
    // and each step reads the field once, so a thread never sees a half-grown one.
    private static string[] dotStrings = [""];

    public Text? dotsText;

    /// <summary>Seconds between steps.</summary>
    public float speed = 0.5f;

    /// <summary>The most dots shown.</summary>
    public int dotsCount = 3;

    public int curDots;

    private readonly Action animateDots;

    public DotsAnimation() => animateDots = AnimateDots;

    public override void OnEnabled()
    {
        if (dotsText is not null) dotsText.Value = "";
        curDots = 0;
        ScheduleRepeating(animateDots, 0f, speed);
    }

    public override void OnDisabled() => CancelSchedule(animateDots);

    /// <summary>One step: one more dot, or back to none after <see cref="dotsCount"/>.</summary>
    public void AnimateDots()
    {
        if (curDots < dotsCount) curDots++;
        else curDots = 0;
        if (dotsText is not null) dotsText.Value = Dots(curDots);
    }

    // The few labels this shows are made once, not on every step.
    private static string Dots(int count)
    {
        var known = dotStrings;
        if (count >= known.Length)
        {
            var grown = new string[count + 1];
            for (var i = 0; i < grown.Length; i++) grown[i] = i < known.Length ? known[i] : new string('.', i);
            dotStrings = known = grown;
        }
        return known[count];
    }
}
