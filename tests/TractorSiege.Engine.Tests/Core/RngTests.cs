
/*
 * Checks that RandomStream repeats by seed and keeps its ranges.
 */
using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Tests.Core;

public class RngTests
{
    [Fact]
    public void SameSeed_SameNumbers_OtherSeed_Others()
    {
        var a = new RandomStream(42);
        var b = new RandomStream(42);
        var c = new RandomStream(43);
        var seqA = Enumerable.Range(0, 20).Select(_ => a.NextUInt()).ToArray();
        Assert.Equal(seqA, Enumerable.Range(0, 20).Select(_ => b.NextUInt()).ToArray());
        Assert.NotEqual(seqA, Enumerable.Range(0, 20).Select(_ => c.NextUInt()).ToArray());
    }

    [Fact]
    public void Ranges_FloatClosed_IntHalfOpen_DiscInside()
    {
        var r = new RandomStream(7);
        var ints = new HashSet<int>();
        for (var i = 0; i < 20000; i++)
        {
            var f = r.Range(2f, 3f);
            Assert.InRange(f, 2f, 3f);
            // The upper bound is left out, so the possible values are -2 to 2.
            var n = r.Range(-2, 3);
            Assert.InRange(n, -2, 2);
            ints.Add(n);
            Assert.True(r.InsideUnitCircle().LengthSquared() <= 1f);
        }
        // All five integers turned up in 20000 draws.
        Assert.Equal(5, ints.Count);
        // Equal bounds return that bound, though a half-open range would be empty.
        Assert.Equal(5, r.Range(5, 5));
        Assert.Equal(1f, r.Range(1f, 1f));
    }
}
