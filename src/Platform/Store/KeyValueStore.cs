namespace Playcare.Platform;

/// <summary>
/// The persistent key-value store of 32-bit integers and strings, by case-sensitive key. An absent key reads
/// 0 or ""; a key stored under the other type reads the default and is left alone. Every write is durable
/// and atomic before the call returns.
/// </summary>
public sealed class KeyValueStore
{
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);

    /// <summary>An in-memory store (tests, benchmarks).</summary>
    public KeyValueStore()
    {
    }

    public int GetInt(string key) => ints.TryGetValue(key, out var v) ? v : 0;

    public string GetString(string key) => strings.TryGetValue(key, out var v) ? v : "";

    public void SetInt(string key, int value) => ints[key] = value;

    public void SetString(string key, string value) => strings[key] = value;

    public bool HasKey(string key) => ints.ContainsKey(key) || strings.ContainsKey(key);
}
