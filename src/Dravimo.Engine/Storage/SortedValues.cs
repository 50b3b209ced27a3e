using System.Text.Json.Nodes;

namespace Dravimo.Engine;

/// <summary>
/// The preferences' values by key, kept in ordinal key order. Walking them in order allocates nothing (a sorted
/// dictionary's walk makes a stack each time), so the autosave can write them out with no garbage.
/// </summary>
internal sealed class SortedValues
{
    private readonly Dictionary<string, JsonNode?> byKey = new(StringComparer.Ordinal);
    private readonly List<string> keys = [];

    public int Count => keys.Count;

    /// <summary>The <paramref name="i"/>th key in ordinal order.</summary>
    public string KeyAt(int i) => keys[i];

    public JsonNode? ValueAt(int i) => byKey[keys[i]];

    public bool ContainsKey(string key) => byKey.ContainsKey(key);

    public bool TryGetValue(string key, out JsonNode? node) => byKey.TryGetValue(key, out node);

    public JsonNode? this[string key]
    {
        set
        {
            if (byKey.TryAdd(key, value))
                keys.Insert(~keys.BinarySearch(key, StringComparer.Ordinal), key);
            else
                byKey[key] = value;
        }
    }

    public bool Remove(string key)
    {
        if (!byKey.Remove(key))
            return false;
        keys.RemoveAt(keys.BinarySearch(key, StringComparer.Ordinal));
        return true;
    }

    public void Clear()
    {
        byKey.Clear();
        keys.Clear();
    }
}
