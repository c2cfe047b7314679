/*
 * Checks that JsonOut gives the same bytes as an older writer, which is kept here as a nested
 * class. Emit walks a parsed document and passes each value to both writers through matching
 * calls, so a difference in the result comes from the writers and not from the input. One test
 * runs it over the JSON files of a stored realm and also compares the result with the file itself.
 * The other sends hand-picked and seeded random texts and numbers straight to the two writers. A
 * call made on one writer must be made on the other in the same order, or the outputs part.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Varnelo.Tests.Save;

/// <summary>
/// The save writer must give the bytes the earlier StringBuilder writer gave, so saves already on
/// players' disks and new ones are the same files. That writer is kept here as the oracle.
/// </summary>
public sealed class JsonWriterTests
{
    private sealed class EarlierWriter
    {
        private readonly StringBuilder _sb = new();
        /// <summary>
        /// True when a value has just ended at the current level, so the next Sep writes a comma.
        /// Opening a container or writing a key clears it: in {"k":true,"m":1} the comma comes
        /// before "m", but none follows the brace or a colon.
        /// </summary>
        private bool _comma;
        public void BeginObject() { Sep(); _sb.Append('{'); _comma = false; }
        public void EndObject() { _sb.Append('}'); _comma = true; }
        public void BeginArray() { Sep(); _sb.Append('['); _comma = false; }
        public void EndArray() { _sb.Append(']'); _comma = true; }
        public void Key(string k) { Sep(); Str(k); _sb.Append(':'); _comma = false; }
        public void Int(int v) { Sep(); _sb.Append(v.ToString(CultureInfo.InvariantCulture)); _comma = true; }
        public void Bool(bool v) { Sep(); _sb.Append(v ? "true" : "false"); _comma = true; }
        public void String(string v) { Sep(); Str(v ?? ""); _comma = true; }
        public void Float(float v)
        {
            Sep();
            // JSON has no number for NaN or the infinities, so NaN becomes 0 and an infinity the
            // largest finite float of its sign. Negative zero passes through unchanged.
            if (float.IsNaN(v)) v = 0f;
            else if (float.IsPositiveInfinity(v)) v = float.MaxValue;
            else if (float.IsNegativeInfinity(v)) v = float.MinValue;
            _sb.Append(v.ToString("R", CultureInfo.InvariantCulture));
            _comma = true;
        }
        /// <summary>
        /// The text is encoded in one go, so the two halves of a surrogate pair, appended one char
        /// at a time, still become one four-byte sequence. A lone half becomes the replacement
        /// character, bytes EF BF BD.
        /// </summary>
        public byte[] ToBytes() => Encoding.UTF8.GetBytes(_sb.ToString());
        private void Sep() { if (_comma) _sb.Append(','); }
        private void Str(string s)
        {
            _sb.Append('"');
            foreach (char c in s)
                switch (c)
                {
                    case '"': _sb.Append("\\\""); break;
                    case '\\': _sb.Append("\\\\"); break;
                    case '\n': _sb.Append("\\n"); break;
                    case '\r': _sb.Append("\\r"); break;
                    case '\t': _sb.Append("\\t"); break;
                    default:
                        if (c < 0x20) _sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                        else _sb.Append(c);
                        break;
                }
            _sb.Append('"');
        }
    }

    private static string RealmFolder => Path.Combine(AppContext.BaseDirectory, "Save", "Realms", "day2");

    public static TheoryData<string> RealmFiles()
    {
        var d = new TheoryData<string>();
        // The directory listing has no promised order, so sorting keeps the test cases in the same
        // order on every machine.
        foreach (var f in Directory.GetFiles(RealmFolder, "*.json").OrderBy(f => f, StringComparer.Ordinal)) d.Add(Path.GetFileName(f));
        return d;
    }

    /// <summary>Writes <paramref name="e"/> again through both writers, numbers as the save code writes them.</summary>
    private static void Emit(JsonElement e, JsonOut now, EarlierWriter before)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                now.BeginObject(); before.BeginObject();
                // EnumerateObject keeps the members in document order, which the comparison with
                // the file on disk relies on.
                foreach (var p in e.EnumerateObject()) { now.Key(p.Name); before.Key(p.Name); Emit(p.Value, now, before); }
                now.EndObject(); before.EndObject();
                break;
            case JsonValueKind.Array:
                now.BeginArray(); before.BeginArray();
                foreach (var item in e.EnumerateArray()) Emit(item, now, before);
                now.EndArray(); before.EndArray();
                break;
            case JsonValueKind.String: now.String(e.GetString()); before.String(e.GetString()); break;
            case JsonValueKind.True or JsonValueKind.False: now.Bool(e.GetBoolean()); before.Bool(e.GetBoolean()); break;
            case JsonValueKind.Number:
                string raw = e.GetRawText();
                // Only text that Int would reproduce exactly counts as an int. "-0" parses to 0,
                // which prints as "0", so it goes to Float, as do "1.5" and "2147483648". A whole
                // float saved as "3" goes through Int, with the same text as a result.
                if (int.TryParse(raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i) && i.ToString(CultureInfo.InvariantCulture) == raw)
                { now.Int(i); before.Int(i); }
                else
                {
                    float f = float.Parse(raw, CultureInfo.InvariantCulture);
                    now.Float(f); before.Float(f);
                }
                break;
            // A JSON null ends up here and fails the test, since neither writer is given a call
            // for it.
            default: throw new InvalidDataException(e.ValueKind.ToString());
        }
    }

    [Theory]
    [MemberData(nameof(RealmFiles))]
    public void A_saved_realm_is_written_to_the_same_bytes(string file)
    {
        byte[] onDisk = File.ReadAllBytes(Path.Combine(RealmFolder, file));
        using var doc = JsonDocument.Parse(onDisk);
        var now = new JsonOut();
        var before = new EarlierWriter();
        Emit(doc.RootElement, now, before);
        Assert.Equal(before.ToBytes(), now.ToBytes());
        Assert.Equal(onDisk, now.ToBytes()); // and the realm as the game wrote it
    }

    [Fact]
    public void Every_kind_of_text_and_number_gives_the_same_bytes()
    {
        var rng = new Random(11);
        var now = new JsonOut();
        var before = new EarlierWriter();
        now.BeginArray(); before.BeginArray();
        string[] odd = { "", "\"\\", "\n\r\t\b\f\u0001\u001f", "\u007f\u0085\u00a0\u2028\u2029", "帝皇旗帜", "a😀b", "\ud800lone", "lone\udc00", "<&'+>" };
        foreach (var s in odd) { now.String(s); before.String(s); }
        for (int k = 0; k < 2000; k++)
        {
            var chars = new char[rng.Next(0, 12)];
            // About a quarter of the characters are drawn from ASCII, to hit quotes, backslashes
            // and control characters often. The rest are any UTF-16 unit, so unpaired surrogates
            // occur too.
            for (int c = 0; c < chars.Length; c++) chars[c] = (char)(rng.Next(4) == 0 ? rng.Next(0, 0x80) : rng.Next(0, 0x10000));
            string s = new(chars);
            now.String(s); before.String(s);
            // Next() never sets the sign bit, so the xor with bit 31 adds it half the time. Every
            // third float is thus a raw bit pattern, which can be tiny, huge or NaN; the others
            // lie between -2000 and 2000.
            float f = k % 3 == 0 ? BitConverter.Int32BitsToSingle(rng.Next() ^ (rng.Next(2) << 31)) : (float)(rng.NextDouble() * 4000 - 2000);
            now.Float(f); before.Float(f);
            int i = rng.Next(int.MinValue, int.MaxValue);
            now.Int(i); before.Int(i);
        }
        foreach (float f in new[] { -0f, float.NaN, float.PositiveInfinity, float.NegativeInfinity, float.Epsilon, float.MaxValue, 1e20f, 1e-7f })
        { now.Float(f); before.Float(f); }
        now.BeginObject().Key("k").Bool(true).EndObject(); before.BeginObject(); before.Key("k"); before.Bool(true); before.EndObject();
        now.EndArray(); before.EndArray();
        Assert.Equal(Encoding.UTF8.GetString(before.ToBytes()), Encoding.UTF8.GetString(now.ToBytes()));
    }
}
