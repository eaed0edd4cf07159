/*
 * Checks the seeded random source: equal seeds repeat a sequence, and the drawn integers, floats,
 * vectors and rotations keep to their bounds. The generator is static, so each test seeds it
 * before drawing.
 */
namespace Skirmish.Engine.Tests.Core;

public class RandomTests
{
    [Fact]
    public void SeededStreamsRepeat()
    {
        Random.InitState(42);
        var a = Enumerable.Range(0, 20).Select(_ => Random.Range(0, 1000)).ToArray();
        Random.InitState(42);
        var b = Enumerable.Range(0, 20).Select(_ => Random.Range(0, 1000)).ToArray();
        Assert.Equal(a, b);
        Random.InitState(43);
        Assert.NotEqual(a, Enumerable.Range(0, 20).Select(_ => Random.Range(0, 1000)).ToArray());
        Assert.Equal(43, Random.seed);
    }

    [Fact]
    public void LongRangeCoversSpansWiderThanAnInt()
    {
        Random.InitState(9);
        // About two thirds of this span lies above int.MaxValue, so 200 draws should reach it
        // unless values are cut to 32 bits.
        long wide = 3L * int.MaxValue;
        bool aboveInt = false;
        for (int i = 0; i < 200; i++)
        {
            long n = Random.Range(0L, wide);
            Assert.InRange(n, 0L, wide - 1);
            aboveInt |= n > int.MaxValue;
        }
        Assert.True(aboveInt);
        Assert.Equal(5L, Random.Range(5L, 5L));
        // The span is 2^64 - 1, too wide for a long, so a plain signed subtraction would overflow.
        Assert.InRange(Random.Range(long.MinValue, long.MaxValue), long.MinValue, long.MaxValue - 1);
    }

    [Fact]
    public void IntRangeExcludesMaxAndFloatRangeStaysInside()
    {
        Random.InitState(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int n = Random.Range(-2, 3);
            Assert.InRange(n, -2, 2);
            seen.Add(n);
            float f = Random.Range(1.5f, 2.5f);
            Assert.InRange(f, 1.5f, 2.5f);
            Assert.InRange(Random.value, 0f, 1f);
            Assert.True(Random.insideUnitSphere.Length() <= 1f);
            Assert.True(Random.insideUnitCircle.Length() <= 1f);
            Assert.Equal(1f, Random.onUnitSphere.Length(), 4);
            Assert.Equal(1f, Random.rotation.Length(), 4);
        }
        // All of -2, -1, 0, 1 and 2 must turn up, which shows both ends are reached.
        Assert.Equal(5, seen.Count);
        Assert.Equal(4, Random.Range(4, 4));
        // An empty or reversed range gives back its first argument.
        Assert.Equal(4, Random.Range(4, 1));
        Assert.Equal(int.MinValue, Random.Range(int.MinValue, int.MinValue + 1));
        Assert.InRange(Random.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
    }
}
