using System.Text;
using System.Text.Json;

namespace Varnelo;

/// <summary>
/// Reads the lists of a JSON save file element by element, so one bad element costs that element only.
/// A valid file is parsed once and each element handed to the reader; an element the reader refuses
/// (<see cref="SaveFormatException"/>) is skipped through <see cref="SaveFiles.Skipped"/>. A file that
/// is not valid JSON (a byte changed, a tail cut off) is cut into its list elements by bracket depth
/// and each is parsed on its own: the damaged one is skipped, the others load.
/// </summary>
public sealed class JsonSalvage : IDisposable
{
    private readonly byte[] _bytes;
    private readonly JsonDocument _doc;
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 32 };

    /// <summary>Why the file as a whole is not valid JSON (null when it is).</summary>
    public string Damage { get; }

    public JsonSalvage(byte[] bytes)
    {
        _bytes = bytes;
        try
        {
            _doc = JsonIn.Parse(bytes);
            JsonIn.Object(_doc.RootElement, "the file");
        }
        catch (SaveFormatException e) when (!e.Message.Contains("objects"))
        {
            _doc?.Dispose();
            _doc = null;
            Damage = e.Message;
            // Nothing that looks like our lists: not a damaged save but something else entirely.
            if (bytes.Length == 0 || System.Array.IndexOf(bytes, (byte)'{') < 0) throw;
            SaveFiles.Damaged(e.Message);
        }
    }

    public void Dispose() => _doc?.Dispose();

    /// <summary>The top-level value under <paramref name="key"/> of a valid file (the last one if repeated); none when damaged.</summary>
    public bool TryValue(string key, out JsonElement value)
    {
        value = default;
        if (_doc == null) return false;
        bool found = false;
        foreach (var p in _doc.RootElement.EnumerateObject())
            if (p.NameEquals(key)) { value = p.Value; found = true; }
        return found;
    }

    /// <summary>Calls <paramref name="read"/> for every element of each top-level list named <paramref name="key"/>.</summary>
    public void Elements(string key, Action<JsonElement, string> read)
    {
        if (_doc != null)
        {
            foreach (var p in _doc.RootElement.EnumerateObject())
            {
                if (!p.NameEquals(key)) continue;
                int i = 0;
                foreach (var e in JsonIn.Array(p.Value, key).EnumerateArray()) One(read, e, $"{key}[{i++}]");
            }
            return;
        }
        int index = 0;
        foreach (var (start, end) in Segments(key))
        {
            string what = $"{key}[{index++}]";
            JsonDocument part;
            try { part = JsonDocument.Parse(_bytes.AsMemory(start, end - start), Options); }
            catch (JsonException e)
            {
                SaveFiles.Skipped(what, "damaged: " + e.Message.Split(" Path:")[0]);
                continue;
            }
            using (part) One(read, part.RootElement, what);
        }
    }

    private static void One(Action<JsonElement, string> read, JsonElement e, string what)
    {
        try { read(e, what); }
        catch (SaveFormatException ex) { SaveFiles.Skipped(what, ex.Message); }
    }

    // The list after "key": each element's byte range, found by bracket depth outside strings. A cut-off
    // tail ends the list with what it holds.
    private IEnumerable<(int start, int end)> Segments(string key)
    {
        byte[] needle = Encoding.UTF8.GetBytes("\"" + key + "\"");
        int at = _bytes.AsSpan().IndexOf(needle);
        if (at < 0) yield break;
        int i = at + needle.Length;
        // Up to the list's bracket, over whatever a damaged separator left.
        int limit = Math.Min(_bytes.Length, i + 16);
        while (i < limit && _bytes[i] != '[') i++;
        if (i >= limit) yield break;
        i++;
        while (i < _bytes.Length)
        {
            while (i < _bytes.Length && (_bytes[i] is (byte)' ' or (byte)',' or (byte)'\n' or (byte)'\r' or (byte)'\t')) i++;
            if (i >= _bytes.Length || _bytes[i] == ']') yield break;
            int start = i, depth = 0;
            bool inString = false;
            for (; i < _bytes.Length; i++)
            {
                byte b = _bytes[i];
                if (inString)
                {
                    if (b == '\\') i++;
                    else if (b == '"') inString = false;
                    continue;
                }
                if (b == '"') inString = true;
                else if (b is (byte)'{' or (byte)'[') depth++;
                else if (b is (byte)'}' or (byte)']')
                {
                    if (depth == 0) break;                          // the list's own end
                    if (--depth == 0) { i++; break; }
                }
                else if (b == ',' && depth == 0) break;
            }
            if (i == start)
            {
                i++;                                                // a stray closing bracket: step over it
                continue;
            }
            yield return (start, Math.Min(i, _bytes.Length));
        }
    }
}
