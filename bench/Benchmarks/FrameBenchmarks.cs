/*
 * Setup fills a headless runtime with one scene of spinning and waiting objects and runs it warm,
 * so that Frame measures steady frames on that same runtime until Cleanup disposes it.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Engine.Core;

namespace Benchmarks;

/// <summary>One engine frame with many updating objects, sequences and timers; allocation should be zero.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private Runtime runtime = null!;

    private sealed class Spinner : Component
    {
        protected override void Update() => Transform.Rotate(new System.Numerics.Vector3(0, 30f * Time.DeltaTime, 0));
        protected override void FixedUpdate() => Transform.LocalPosition += new System.Numerics.Vector3(0, 0, 0.001f);
    }

    private sealed class Waiter : Component
    {
        protected override void Start() => StartSequence(Loop());

        private static IEnumerator Loop()
        {
            // One wait object serves every turn of the loop; a new one each time would count as
            // allocation.
            var wait = Wait.Seconds(0.1f);
            while (true) yield return wait;
        }
    }

    [Params(2000)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new RuntimeOptions { Headless = true });
        runtime.Log.WriteToStandardError = false;
        runtime.Scenes.Add(SceneDefinition.FromAction("bench", s =>
        {
            for (var i = 0; i < Objects; i++)
            {
                var o = s.CreateObject("o");
                o.AddComponent<Spinner>();
                // Of 2000 objects, i = 0, 10, ... 1990 get a Waiter, which makes 200 sequences.
                if (i % 10 == 0) o.AddComponent<Waiter>();
            }
        }));
        runtime.Scenes.LoadImmediately(0);
        // Two simulated seconds, so start-up work and the first 0.1 s waits are over before
        // measuring.
        for (var i = 0; i < 120; i++) runtime.Frame(1f / 60f);
    }

    [Benchmark]
    public void Frame() => runtime.Frame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();
}
