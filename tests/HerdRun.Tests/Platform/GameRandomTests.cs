/*
 * Pins GameRandom to known outputs, then checks that equal seeds repeat and that ranges keep their
 * bounds, including empty and very wide ones.
 */
using HerdRun.Platform;

namespace HerdRun.Tests.Platform;

public class GameRandomTests
{
    [Fact]
    public void SameSeed_GivesTheSameSequence_MatchingTheReferenceGenerator()
    {
        // First outputs of the reference xoshiro128** from state {1, 2, 3, 4}.
        uint[] reference = [11520, 0, 5927040, 70819200, 2031721883, 1637235492, 1287239034, 3734860849, 3729100597, 4258142804];
        // Sets the four state words directly, so the known outputs don't depend on how a seed is
        // spread.
        var fromState = new GameRandom(1, 2, 3, 4);
        Assert.Equal(reference, reference.Select(_ => fromState.NextUInt()));

        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var other = new GameRandom(43);
        // Alternates two kinds of draw, so both must advance the state the same way for equal
        // seeds.
        float[] drawsA = Enumerable.Range(0, 1000).Select(i => i % 2 == 0 ? a.Value : a.Range(0, 100)).ToArray();
        float[] drawsB = Enumerable.Range(0, 1000).Select(i => i % 2 == 0 ? b.Value : b.Range(0, 100)).ToArray();
        float[] drawsOther = Enumerable.Range(0, 1000).Select(i => i % 2 == 0 ? other.Value : other.Range(0, 100)).ToArray();
        Assert.Equal(drawsA, drawsB);
        Assert.NotEqual(drawsA, drawsOther);
    }

    [Fact]
    public void Ranges_StayInBounds_AndEmptyIntRangeGivesMin()
    {
        var random = new GameRandom(7);
        var seenInts = new HashSet<int>();
        for (int i = 0; i < 100_000; i++)
        {
            Assert.InRange(random.Value, 0f, 1f);
            Assert.InRange(random.Range(-2.5f, 3f), -2.5f, 3f);
            Assert.InRange(random.Range(1e7f, 1e7f + 1), 1e7f, 1e7f + 1); // coarse floats, where rounding could step past max
            // The span is 4294967295, too big for an int, so a plain subtraction would overflow.
            Assert.InRange(random.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
            int die = random.Range(1, 7);
            Assert.InRange(die, 1, 6);
            seenInts.Add(die);
        }

        // All six faces came up, so neither end of the range is left out.
        Assert.Equal(6, seenInts.Count);
        Assert.Equal(5, random.Range(5, 5));
        // A max below min counts as empty too.
        Assert.Equal(5, random.Range(5, 2));
        Assert.Equal(0.25f, random.Range(0.25f, 0.25f));
    }
}
