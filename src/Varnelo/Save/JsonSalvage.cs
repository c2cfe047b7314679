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
        int resumeAt = -1;
        byte[] opening = null;
        foreach (var (start, end) in Segments(key, () => resumeAt))
        {
            resumeAt = -1;
            string what = $"{key}[{index++}]";
            JsonDocument part;
            try { part = JsonDocument.Parse(_bytes.AsMemory(start, end - start), Options); }
            catch (JsonException e)
            {
                SaveFiles.Skipped(what, "damaged: " + e.Message.Split(" Path:")[0]);
                // A stray quote or bracket throws the depth count off for the rest of the list: go on
                // at the next element that opens as a good one did (our writer starts each with the same key).
                resumeAt = NextOpening(opening ?? Opening(start), start + 1);
                continue;
            }
            opening ??= Opening(start);
            using (part) One(read, part.RootElement, what);
        }
    }

    private static void One(Action<JsonElement, string> read, JsonElement e, string what)
    {
        try { read(e, what); }
        catch (SaveFormatException ex) { SaveFiles.Skipped(what, ex.Message); }
        // Text that is not UTF-8 (a byte changed inside a name or a string) is found only when it is read.
        catch (InvalidOperationException ex) { SaveFiles.Skipped(what, "damaged: " + ex.Message); }
    }

    /// <summary>The element's first bytes up to its first key's colon (<c>{"ID":</c>), or null when it does not open so.</summary>
    private byte[] Opening(int start)
    {
        if (start + 2 >= _bytes.Length || _bytes[start] != '{' || _bytes[start + 1] != '"') return null;
        int end = _bytes.AsSpan(start + 2, Math.Min(64, _bytes.Length - start - 2)).IndexOf((byte)'"');
        if (end < 0 || start + 2 + end + 1 >= _bytes.Length || _bytes[start + 2 + end + 1] != ':') return null;
        return _bytes.AsSpan(start, end + 4).ToArray();
    }

    /// <summary>Where the next element opening with <paramref name="opening"/> begins at or after <paramref name="from"/>; -1 when none.</summary>
    private int NextOpening(byte[] opening, int from)
    {
        if (opening == null) return -1;
        for (int i = from; i < _bytes.Length;)
        {
            int at = _bytes.AsSpan(i).IndexOf(opening);
            if (at < 0) break;
            at += i;
            // An element follows the list's bracket or a comma; the same key inside a value does not.
            int before = at - 1;
            while (before >= 0 && _bytes[before] is (byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t') before--;
            if (before >= 0 && _bytes[before] is (byte)',' or (byte)'[') return at;
            i = at + 1;
        }
        return -1;
    }

    // The list after "key": each element's byte range, found by bracket depth outside strings. A cut-off
    // tail ends the list with what it holds. After each element the caller may name where to go on
    // (<paramref name="resume"/>, -1 for straight after it).
    private IEnumerable<(int start, int end)> Segments(string key, Func<int> resume)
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
            int next = resume();
            if (next >= 0) i = next;
        }
    }
}
