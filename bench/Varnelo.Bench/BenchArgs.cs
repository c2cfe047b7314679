namespace Varnelo.Bench;

/// <summary>
/// Command-line options of a benchmark: `--name value` pairs and bare `--flag`s. A missing or unreadable
/// value gives the fallback, so a typo runs the default instead of stopping a long run half-way.
/// </summary>
public static class BenchArgs
{
    /// <summary>The word after <paramref name="name"/>, or null.</summary>
    public static string Text(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>The integer after <paramref name="name"/>, or <paramref name="fallback"/>.</summary>
    public static int Int(string[] args, string name, int fallback) =>
        int.TryParse(Text(args, name), out int v) ? v : fallback;

    /// <summary>As <see cref="Int"/>, for counts and lengths: zero or less gives the fallback too.</summary>
    public static int Positive(string[] args, string name, int fallback) =>
        Int(args, name, fallback) is > 0 and var v ? v : fallback;

    public static bool Flag(string[] args, string name) => Array.IndexOf(args, name) >= 0;
}
