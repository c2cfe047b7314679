using System.Formats.Nrbf;
using System.Text;

namespace Varnelo;

/// <summary>A member of a record whose fields are all Boolean or Int32; a Boolean is carried as 0 or 1.</summary>
public readonly record struct NrbfMember(string Name, bool IsBoolean, int Value);

/// <summary>
/// Writes and reads a binary stream (.NET Remoting Binary Format) holding one object whose members
/// are all Boolean or Int32: header, library, class-with-members-and-types, values, message end.
/// Only that record layout is written; reading goes through <see cref="NrbfDecoder"/>, which never
/// instantiates types from the stream.
/// </summary>
public static class NrbfPrimitiveRecord
{
    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;
    private const byte BinaryTypePrimitive = 0;
    private const byte PrimitiveBoolean = 1;
    private const byte PrimitiveInt32 = 8;

    public const int RootId = 1;
    public const int LibraryId = 2;

    /// <summary>The display name written in the library record: simple name, version 0.0.0.0, neutral culture, no key.</summary>
    public static string LibraryName(string simpleName) => $"{simpleName}, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    public static byte[] Write(string libraryName, string className, ReadOnlySpan<NrbfMember> members)
    {
        using var ms = new MemoryStream(512);
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(SerializedStreamHeader);
            w.Write(RootId);
            w.Write(-1); // header ID
            w.Write(1);  // major version
            w.Write(0);  // minor version

            w.Write(BinaryLibrary);
            w.Write(LibraryId);
            w.Write(libraryName); // length-prefixed (7-bit) UTF-8, as the format's strings are

            w.Write(ClassWithMembersAndTypes);
            w.Write(RootId);
            w.Write(className);
            w.Write(members.Length);
            foreach (var m in members) w.Write(m.Name);
            foreach (var _ in members) w.Write(BinaryTypePrimitive);
            foreach (var m in members) w.Write(m.IsBoolean ? PrimitiveBoolean : PrimitiveInt32);
            w.Write(LibraryId);
            foreach (var m in members)
            {
                if (m.IsBoolean) w.Write(m.Value != 0);
                else w.Write(m.Value);
            }

            w.Write(MessageEnd);
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Reads the root object of any valid stream, which must be of class <paramref name="className"/>
    /// (library ignored). Fills the value of each expected member the stream has; members it lacks
    /// keep the value given, unknown members are ignored, a member of another type is an error.
    /// Returns how many of the expected members the stream had.
    /// </summary>
    public static int Read(byte[] bytes, string className, Span<NrbfMember> expected)
    {
        SerializationRecord root;
        try
        {
            using var ms = new MemoryStream(bytes, writable: false);
            root = NrbfDecoder.Decode(ms);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new SaveFormatException($"not a valid binary record stream: {e.Message}");
        }
        if (root is not ClassRecord record)
            throw new SaveFormatException($"the root record is a {root.RecordType}, not an object");
        if (record.TypeName.FullName != className)
            throw new SaveFormatException($"the stored object is a {record.TypeName.FullName}, not a {className}");

        int found = 0;
        for (int i = 0; i < expected.Length; i++)
        {
            var m = expected[i];
            if (!record.HasMember(m.Name)) continue;
            found++;
            object raw = record.GetRawValue(m.Name);
            int value = raw switch
            {
                bool b when m.IsBoolean => b ? 1 : 0,
                int n when !m.IsBoolean => n,
                _ => throw new SaveFormatException($"member {m.Name} should be {(m.IsBoolean ? "a Boolean" : "an Int32")}, found {raw?.GetType().Name ?? "null"}"),
            };
            expected[i] = m with { Value = value };
        }
        return found;
    }

    /// <summary>Damaged layout bytes up to which a stream still counts as ours (a sector's worth of flipped bits, a hand edit).</summary>
    public const int MaxDamagedLayoutBytes = 8;

    /// <summary>
    /// Reads the values of a damaged stream that <see cref="Write"/> made: our layout is the same bytes for
    /// every record but the values, which sit at fixed places before the message end. Only when the
    /// layout bytes the stream has differ from ours in at most <see cref="MaxDamagedLayoutBytes"/> (so no
    /// byte was inserted or removed before the values) are the values read from their places; a value the
    /// stream is too short for, or a Boolean that is neither 0 nor 1, is not. Returns the indices of the
    /// members read (null when the stream is not ours or holds none); <paramref name="damage"/> says what differed.
    /// </summary>
    public static List<int> Salvage(byte[] bytes, string libraryName, string className, Span<NrbfMember> expected, out string damage)
    {
        damage = null;
        byte[] layout = Write(libraryName, className, expected);
        int valuesAt = layout.Length - 1;
        foreach (var m in expected) valuesAt -= m.IsBoolean ? 1 : 4;
        if (bytes.Length <= valuesAt) return null;                    // cut before the first value: nothing is where it belongs
        int differ = 0;
        for (int i = 0; i < Math.Min(bytes.Length, layout.Length); i++)
            if ((i < valuesAt || i == layout.Length - 1) && bytes[i] != layout[i]) differ++;
        if (differ > MaxDamagedLayoutBytes) return null;
        var read = new List<int>();
        int at = valuesAt;
        for (int k = 0; k < expected.Length; k++)
        {
            int size = expected[k].IsBoolean ? 1 : 4;
            if (at + size <= bytes.Length)
            {
                int value = expected[k].IsBoolean ? bytes[at] : System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at));
                if (!expected[k].IsBoolean || value is 0 or 1)
                {
                    expected[k] = expected[k] with { Value = value };
                    read.Add(k);
                }
            }
            at += size;
        }
        if (read.Count == 0) return null;
        var parts = new List<string>();
        if (differ > 0) parts.Add($"{differ} byte{(differ == 1 ? "" : "s")} of its layout differ from what the game writes");
        if (bytes.Length < layout.Length) parts.Add($"it ends {layout.Length - bytes.Length} bytes early");
        if (bytes.Length > layout.Length) parts.Add($"{bytes.Length - layout.Length} bytes follow its end");
        damage = parts.Count > 0 ? string.Join(", ", parts) : "a value is not what the game writes";
        return read;
    }
}
