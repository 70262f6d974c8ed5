using System.Globalization;
using Engine.Core;
using Engine.Store;

namespace Engine.Tests;

/// <summary>
/// Entry point of the test assembly run as a program (dotnet Engine.Tests.dll store-writer DIR START):
/// the child of the crash test. It writes without end and prints each index once its writes have returned.
/// </summary>
public static class StoreWriterProgram
{
    public const string Command = "store-writer";

    // Far more than a test waits for; ends the child should its parent vanish without killing it.
    private const int MaxWrites = 200_000;

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == PhysicsReplayProgram.Command) return PhysicsReplayProgram.Run(args);
        if (args.Length != 3 || args[0] != Command || !int.TryParse(args[2], CultureInfo.InvariantCulture, out var start))
        {
            Console.Error.WriteLine("usage: dotnet Engine.Tests.dll store-writer DIR START");
            return 2;
        }
        using var log = new Log();
        using var store = PrefStore.Open(args[1], log);
        if (!store.IsPersistent) return 1;
        var output = Console.Out;
        for (var i = start; i < start + MaxWrites; i++)
        {
            WriteEntry(store, i);
            store.SetInt("last", i);
            output.WriteLine(i.ToString(CultureInfo.InvariantCulture));
            output.Flush();
        }
        return 0;
    }

    /// <summary>Index i goes to key "n" + i, as an int, float or string by turns.</summary>
    public static void WriteEntry(PrefStore store, int i)
    {
        var key = Key(i);
        switch (i % 3)
        {
            case 0: store.SetInt(key, i); break;
            case 1: store.SetFloat(key, i + 0.25f); break;
            default: store.SetString(key, "value " + i.ToString(CultureInfo.InvariantCulture)); break;
        }
    }

    public static bool HasEntry(PrefStore store, int i)
    {
        var key = Key(i);
        return (i % 3) switch
        {
            0 => store.GetInt(key, -1) == i,
            1 => store.GetFloat(key, -1f) == i + 0.25f,
            _ => store.GetString(key) == "value " + i.ToString(CultureInfo.InvariantCulture),
        };
    }

    private static string Key(int i) => "n" + i.ToString(CultureInfo.InvariantCulture);
}
