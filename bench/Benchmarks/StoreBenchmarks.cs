using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Store;

namespace Benchmarks;

/// <summary>
/// The preference store on a real file: a cached read, a write that changes the value (one
/// committed transaction) and a write of the value already held (no I/O, no allocation).
/// </summary>
[MemoryDiagnoser]
public class StoreBenchmarks
{
    private string folder = null!;
    private Log log = null!;
    private PrefStore store = null!;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("busgame-bench-store-").FullName;
        log = new Log { WriteToStandardError = false };
        store = PrefStore.Open(folder, log);
        if (!store.IsPersistent) throw new InvalidOperationException("the store did not open a file in " + folder);
        for (var i = 0; i < 100; i++) store.SetInt("SetBusUnlock" + i, i & 1);
        store.SetInt("PlayerHaveCash", 1500);
        store.SetFloat("gameVolume", 0.8f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public int Read() => store.GetInt("PlayerHaveCash", 1500);

    [Benchmark]
    public void ChangedWrite() => store.SetInt("PlayerHaveCash", next++);

    [Benchmark]
    public void UnchangedWrite() => store.SetFloat("gameVolume", 0.8f);
}
