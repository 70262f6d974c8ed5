using Engine.Store;

namespace Game.Core;

/// <summary>
/// One key of the preference store: its text, its value type and the value a read yields when
/// the key is absent. Readers and writers go through the definition, so that nobody types a
/// key or its default twice. Made by <see cref="PrefDef.Create(string, int)"/>; listed in <see cref="PrefKeys"/>.
/// </summary>
public sealed class PrefDef<T>
{
    internal PrefDef(string key, T defaultValue)
    {
        Key = key;
        Default = defaultValue;
    }

    public string Key { get; }
    public T Default { get; }

    /// <summary>The same key as read by a reader with its own default.</summary>
    public PrefDef<T> WithDefault(T readerDefault) => new(Key, readerDefault);

    /// <summary>The numbered key: this key followed by the plain decimal number ("SetBusUnlock" and 3 give "SetBusUnlock3").</summary>
    public string KeyFor(int number) => PrefsManager.Numbered(Key, number);

    /// <summary>The named key: this key followed by a name ("keyBinding" and "Gear" give "keyBindingGear").</summary>
    public string KeyFor(string name) => Key + name;

    public override string ToString() => Key;
}

/// <summary>Makes definitions of the types the store holds: integers, floats, strings, and booleans stored as 1 and 0.</summary>
public static class PrefDef
{
    public static PrefDef<int> Create(string key, int defaultValue) => new(key, defaultValue);
    public static PrefDef<float> Create(string key, float defaultValue) => new(key, defaultValue);
    public static PrefDef<string> Create(string key, string defaultValue) => new(key, defaultValue);
    public static PrefDef<bool> Create(string key, bool defaultValue) => new(key, defaultValue);

    public static int Get(this PrefStore store, PrefDef<int> def) => store.GetInt(def.Key, def.Default);
    public static void Set(this PrefStore store, PrefDef<int> def, int value) => store.SetInt(def.Key, value);

    public static float Get(this PrefStore store, PrefDef<float> def) => store.GetFloat(def.Key, def.Default);
    public static void Set(this PrefStore store, PrefDef<float> def, float value) => store.SetFloat(def.Key, value);

    public static string Get(this PrefStore store, PrefDef<string> def) => store.GetString(def.Key, def.Default);
    public static void Set(this PrefStore store, PrefDef<string> def, string value) => store.SetString(def.Key, value);

    /// <summary>True when the stored integer is not 0.</summary>
    public static bool Get(this PrefStore store, PrefDef<bool> def) => store.GetInt(def.Key, def.Default ? 1 : 0) != 0;
    public static void Set(this PrefStore store, PrefDef<bool> def, bool value) => store.SetInt(def.Key, value ? 1 : 0);

    /// <summary>The numbered key of <paramref name="def"/> for <paramref name="number"/>, with the definition's default.</summary>
    public static int Get(this PrefStore store, PrefDef<int> def, int number) => store.GetInt(def.KeyFor(number), def.Default);
    public static void Set(this PrefStore store, PrefDef<int> def, int number, int value) => store.SetInt(def.KeyFor(number), value);
}
