using Engine.Rendering;

namespace Engine.Tests;

public class RenderResolutionTests
{
    private const float Budget = 1000f / 60f;

    /// <summary>
    /// Runs the controller against a frame whose cost is <paramref name="fixedMs"/> plus
    /// <paramref name="pixelMs"/> at the full window, with a deterministic ±<paramref name="jitter"/> share of noise.
    /// </summary>
    private static (List<float> Scales, List<double> Work) Loop(DynamicResolution r, double fixedMs, double pixelMs, int frames, double jitter = 0.1, uint seed = 1) =>
        Loop(r, (_, s) => fixedMs + pixelMs * s * s, frames, jitter, seed);

    /// <summary>The same against a frame costing <paramref name="cost"/>(frame, scale) ms before the noise.</summary>
    private static (List<float> Scales, List<double> Work) Loop(DynamicResolution r, Func<int, float, double> cost, int frames, double jitter = 0.1, uint seed = 1)
    {
        var scales = new List<float>(frames);
        var work = new List<double>(frames);
        var state = seed;
        for (var i = 0; i < frames; i++)
        {
            state = state * 1664525u + 1013904223u;
            var noise = 1.0 + jitter * ((state >> 8) / (double)(1 << 24) * 2.0 - 1.0);
            var s = r.Scale;
            var ms = cost(i, s) * noise;
            work.Add(ms);
            scales.Add(s);
            r.Update(ms);
        }
        return (scales, work);
    }

    private static int Changes(List<float> scales, int from)
    {
        var n = 0;
        for (var i = Math.Max(1, from); i < scales.Count; i++)
            if (scales[i] != scales[i - 1]) n++;
        return n;
    }

    [Theory]
    // fixed ms, ms at the full window: cheap, heavy in pixels, heavy in both, hopeless
    [InlineData(3.0, 6.0)]
    [InlineData(2.0, 30.0)]
    [InlineData(6.0, 14.0)]
    [InlineData(20.0, 10.0)]
    // half the frame in geometry, as on a software rasteriser, over the budget at the full window
    [InlineData(9.0, 8.0)]
    public void Auto_SteadyLoad_SettlesInsideTheBudgetWithoutPumping(double fixedMs, double pixelMs)
    {
        var r = new DynamicResolution { BudgetMs = Budget };
        var (scales, _) = Loop(r, fixedMs, pixelMs, 1800);
        // After ten seconds: no more changes in the last twenty.
        Assert.Equal(0, Changes(scales, 600));
        var settled = scales[^1];
        Assert.InRange(settled, DynamicResolution.MinScale, 1f);
        double Cost(float s) => fixedMs + pixelMs * s * s;
        // Inside the budget, or where the frame pays too little per pixel for a descent to be kept.
        var pixelShare = pixelMs * settled * settled / Cost(settled);
        Assert.True(Cost(settled) * 1.1 <= Budget || settled <= DynamicResolution.MinScale || pixelShare < DynamicResolution.PayShare * 1.2,
            $"settled at {settled} costing {Cost(settled):0.0} ms");
        // Not lower than needed: one step up would have run over the target.
        if (settled < 1f)
        {
            var up = settled + DynamicResolution.Step;
            Assert.True(Cost(up) * 1.1 > Budget * DynamicResolution.TargetShare * 0.9,
                $"settled at {settled} although {up} costs only {Cost(up):0.0} ms");
        }
    }

    [Fact]
    public void Auto_FramesThatDoNotPayForPixels_KeepThePictureSharp()
    {
        // Long frames whatever the scale: a busy machine, or a renderer bound by its geometry.
        var r = new DynamicResolution { BudgetMs = Budget };
        var (scales, _) = Loop(r, 20.0, 0.0, 3600);
        Assert.True(scales.Count(s => s == 1f) >= scales.Count * 0.97, $"only {scales.Count(s => s == 1f)} of {scales.Count} frames at full scale");
        Assert.True(scales.Min() >= 0.85f, $"went down to {scales.Min()}");
        // Each try that did not pay waits longer before the next.
        Assert.True(Changes(scales, 0) <= 6, $"{Changes(scales, 0)} changes in a minute");
    }

    [Fact]
    public void Auto_SlowQuarterOverTheTarget_StepsDownUntilItFits()
    {
        // A median inside the target, but every third frame nearly half as long again (a second physics step,
        // a busy machine): the long frames are what a player sees drop.
        var r = new DynamicResolution { BudgetMs = Budget };
        double Cost(float s) => 4.0 + 8.0 * s * s;
        var slowFrames = new List<double>();
        for (var i = 0; i < 1800; i++)
        {
            var ms = Cost(r.Scale) * (i % 3 == 0 ? 1.45 : 1.0);
            if (i >= 1200) slowFrames.Add(ms);
            r.Update(ms);
        }
        Assert.True(Cost(1f) < Budget * DynamicResolution.TargetShare && Cost(1f) * 1.45 > Budget, "the median fits at the full window, the long frames do not");
        Assert.True(r.Scale < 1f, "stayed at the full window");
        Assert.All(slowFrames, ms => Assert.True(ms <= Budget, $"a frame of {ms:0.0} ms after settling"));
    }

    [Fact]
    public void Auto_ExtraCostOnlyAtTheCeiling_DoesNotPumpAcrossIt()
    {
        // A pass drawn only at the full window (edge smoothing) that the frame cannot afford:
        // every step back up to the ceiling runs over, which must not repeat every few seconds.
        var r = new DynamicResolution { BudgetMs = Budget };
        var (scales, _) = Loop(r, (_, s) => 4.0 + 5.0 * s * s + (s >= 1f ? 6.0 : 0.0), 3600, seed: 7);
        Assert.True(scales[^1] < 1f, "back at the full window, over budget");
        Assert.True(Changes(scales, 600) <= 4, $"{Changes(scales, 600)} changes in the last fifty seconds");
    }

    [Fact]
    public void Auto_HeavyFirstSecondOfAScene_DoesNotCondemnADescentThatPays()
    {
        // A scene's first second grows heavier whatever the scale (it fills, its code warms up);
        // after it the frame pays per pixel and runs over at the full window.
        var r = new DynamicResolution { BudgetMs = Budget };
        r.Hold(30);
        var (scales, _) = Loop(r, (i, s) => i < 90 ? 16.0 + i * 0.1 : 4.0 + 10.0 * s * s, 1800, seed: 3);
        Assert.True(scales.Skip(600).All(s => s < 1f), "back at the full window, where the slower frames run over");
        Assert.Equal(0, Changes(scales, 600));
    }

    [Fact]
    public void Auto_SingleSlowFrame_KeepsTheScale()
    {
        var r = new DynamicResolution { BudgetMs = Budget };
        Loop(r, 3, 6, 120);
        r.Update(250); // a load, a hiccup of the machine
        var (scales, _) = Loop(r, 3, 6, 120);
        Assert.All(scales, s => Assert.Equal(1f, s));
    }

    [Fact]
    public void Auto_LoadGoesAway_ClimbsBackStepByStepToTheCeiling()
    {
        var r = new DynamicResolution { BudgetMs = Budget };
        var (heavy, _) = Loop(r, 10, 30, 600);
        Assert.True(heavy[^1] < 0.7f, $"stayed at {heavy[^1]} under load");
        var (light, _) = Loop(r, 2, 6, 1800);
        Assert.Equal(1f, light[^1]);
        for (var i = 1; i < light.Count; i++)
        {
            Assert.True(light[i] >= light[i - 1], $"stepped down at frame {i} with room to spare");
            Assert.True(light[i] - light[i - 1] <= DynamicResolution.Step + 1e-4f, $"jumped at frame {i}");
        }
    }

    [Fact]
    public void Ceiling_CapsTheScale_AndLoweringItAppliesAtOnce()
    {
        var r = new DynamicResolution { BudgetMs = Budget, Ceiling = 0.85f };
        r.Reset();
        var (scales, _) = Loop(r, 1, 2, 600);
        Assert.All(scales, s => Assert.Equal(0.85f, s));
        r.Ceiling = 0.7f;
        Assert.Equal(0.7f, r.Scale);
    }
}
