/*
 * Checks that the seeded generator keeps its integer bounds and repeats its sequence, and that
 * MathUtil.Lerp clamps its factor; fixed seeds make a failing run repeat exactly.
 */
using Engine.Core;
namespace Engine.Tests;

public class CoreRandomTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    public void RangeInt_IncludesLower_ExcludesUpper_CoversAll(int min, int max)
    {
        var r = new GameRandom(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // With the draws already held inside [min, max), max - min distinct values means none was
        // missed; for (-2, 2) that is four: -2, -1, 0 and 1.
        Assert.Equal(max - min, seen.Count);
    }

    [Fact]
    public void RangeInt_EqualBounds_GiveLower() => Assert.Equal(4, new GameRandom(1).Range(4, 4));

    [Fact]
    public void SameSeed_SameSequence_OtherSeedDiffers()
    {
        var a = new GameRandom(99);
        var b = new GameRandom(99);
        var c = new GameRandom(100);
        var same = true;
        var differs = false;
        for (var i = 0; i < 100; i++)
        {
            var x = a.Range(0f, 1f);
            // Unlike && and ||, these operators still evaluate their right side once the result is
            // settled, so all three generators draw once a pass and stay in step.
            same &= x == b.Range(0f, 1f);
            differs |= x != c.Range(0f, 1f);
        }
        Assert.True(same);
        Assert.True(differs);
    }

    [Fact]
    public void Lerp_ClampsT() 
    {
        Assert.Equal(10f, MathUtil.Lerp(0f, 10f, 2f));
        Assert.Equal(0f, MathUtil.Lerp(0f, 10f, -1f));
        Assert.Equal(2.5f, MathUtil.Lerp(0f, 10f, 0.25f));
    }
}
