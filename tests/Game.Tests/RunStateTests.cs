/*
 * Guards RunState.Reset against static state that leaks from one run into the next. Reflection
 * collects the writable static fields of the game and engine assemblies, the test overwrites each
 * with a different value, and a second Reset must bring back what the first one left. A new
 * mutable static is picked up without a change here, as long as Other can make a second value for
 * its type.
 */
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine.Hosting;
using Engine.Store;
using Game.Core;
using Game.Frontend;
using Game.Traffic;

namespace Game.Tests;

public sealed class RunStateTests
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Every static field of the game and the engine that a run can change (compiler caches aside).</summary>
    private static IEnumerable<FieldInfo> MutableStatics() =>
        new[] { typeof(RunState).Assembly, typeof(HeadlessRun).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => t.GetCustomAttribute<CompilerGeneratedAttribute>() is null && !t.IsGenericTypeDefinition)
            .SelectMany(t => t.GetFields(Statics))
            .Where(f => !f.IsLiteral && !f.IsInitOnly);

    // A value that differs from the one the field holds now.
    private static object? Other(FieldInfo f, object? now)
    {
        // The new value must be unequal to the old one, or a field that Reset forgets would pass
        // unnoticed: true becomes false, 3 becomes 4, a null int? becomes 1.
        var t = f.FieldType;
        if (t == typeof(bool)) return !(bool)now!;
        if (t == typeof(int)) return (int)now! + 1;
        if (t == typeof(int?)) return ((int?)now ?? 0) + 1;
        if (t == typeof(float)) return (float)now! + 1f;
        if (typeof(Delegate).IsAssignableFrom(t))
        {
            // The compiled body is empty, so this suits delegate types that return void.
            var parameters = t.GetMethod("Invoke")!.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            return Expression.Lambda(t, Expression.Empty(), parameters).Compile();
        }
        // No constructor runs, so none is needed and none has side effects; the object only has to
        // differ from the old one.
        if (t.IsClass && !t.IsAbstract) return RuntimeHelpers.GetUninitializedObject(t);
        throw new NotSupportedException($"{f.DeclaringType}.{f.Name}: teach this test a second value of {t}");
    }

    [Fact]
    public void Reset_EveryMutableStatic_BackToAFreshRun()
    {
        var store = PrefStore.InMemory();
        var links = new GameLinks();
        RunState.Reset(store, links, fixedTraffic: 7);
        var fields = MutableStatics().ToList();
        Assert.NotEmpty(fields);
        // One value per process: every runtime lives on the main thread.
        Assert.DoesNotContain(fields, f => f.GetCustomAttribute<ThreadStaticAttribute>() is not null);
        var fresh = fields.ToDictionary(f => f, f => f.GetValue(null));

        foreach (var f in fields) f.SetValue(null, Other(f, fresh[f]));
        // These values live inside the shared instance, where a comparison of static fields does
        // not see them, so they are changed and checked by hand.
        TrafficPool.Shared.Density = 45;
        TrafficPool.Shared.Fixed = null;
        RunState.Reset(store, links, fixedTraffic: 7);

        var kept = fields.Where(f => !Equals(f.GetValue(null), fresh[f])).Select(f => $"{f.DeclaringType!.Name}.{f.Name}");
        Assert.Empty(kept);
        Assert.Same(store, PrefsManager.Store);
        Assert.Same(links, GameLinks.Current);
        Assert.Equal(7, TrafficPool.Shared.Fixed);
        TrafficPool.Shared.Fixed = null;
        Assert.Equal(TrafficPool.DefaultDensity, TrafficPool.Shared.Density);
    }
}
