using TractorSiege.Engine.Physics;

namespace TractorSiege.Engine.Tests.Physics;

public class KeySortTests
{
    // Lengths either side of the switch from insertion to heap sort; the keys as the trigger pass
    // builds them: a rank in the high bits, a distinct index in the low ones.
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(16, 4)]
    [InlineData(17, 5)]
    [InlineData(300, 6)]
    public void Sort_PutsKeysInTheLibrarysOrder(int length, int seed)
    {
        var random = new Random(seed);
        var keys = new long[length];
        for (var i = 0; i < length; i++) keys[i] = ((long)random.Next(0, 8) << 40) | ((long)random.Next(0, 1 << 20) << 20) | (uint)i;
        var expected = (long[])keys.Clone();
        Array.Sort(expected);

        KeySort.Sort(keys);

        Assert.Equal(expected, keys);
    }

    [Fact]
    public void Sort_TouchesOnlyItsSlice()
    {
        long[] keys = [9, 5, 4, 3, 0];

        KeySort.Sort(keys.AsSpan(1, 3));

        Assert.Equal([9L, 3, 4, 5, 0], keys);
    }

    [Fact]
    public void Sort_HandlesRunsAlreadyInOrderAndReversed()
    {
        var ascending = Enumerable.Range(0, 100).Select(i => (long)i).ToArray();
        var reversed = ascending.Reverse().ToArray();

        KeySort.Sort(reversed);
        KeySort.Sort(ascending);

        Assert.Equal(ascending, reversed);
        Assert.Equal(Enumerable.Range(0, 100).Select(i => (long)i), ascending);
    }
}
