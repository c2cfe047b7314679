namespace Varnelo.Engine.App;

/// <summary>
/// Named values the game offers for the headless run's summary (`key: value` lines), printed in the
/// order they were added. Adding a key again replaces its provider in place.
/// </summary>
public static class Summary
{
    private static readonly List<KeyValuePair<string, Func<object>>> Providers = new();

    public static void Add(string key, Func<object> provider)
    {
        if (string.IsNullOrWhiteSpace(key) || provider == null) return;
        lock (Providers)
        {
            for (int i = 0; i < Providers.Count; i++)
            {
                if (Providers[i].Key != key) continue;
                Providers[i] = new(key, provider);
                return;
            }
            Providers.Add(new(key, provider));
        }
    }

    public static void Remove(string key)
    {
        lock (Providers) Providers.RemoveAll(p => p.Key == key);
    }

    public static void Clear()
    {
        lock (Providers) Providers.Clear();
    }

    /// <summary>Evaluates every provider; one that throws reports "error: message" instead of a value.</summary>
    public static List<KeyValuePair<string, string>> Collect()
    {
        KeyValuePair<string, Func<object>>[] snapshot;
        lock (Providers) snapshot = Providers.ToArray();
        var result = new List<KeyValuePair<string, string>>(snapshot.Length);
        foreach (var (key, provider) in snapshot)
        {
            string value;
            try { value = Format(provider()); }
            catch (Exception e) { value = "error: " + e.Message; }
            result.Add(new(key, value));
        }
        return result;
    }

    private static string Format(object value) => value switch
    {
        null => "none",
        float f => f.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture),
        double d => d.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        IFormattable x => x.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => value.ToString(),
    };
}
