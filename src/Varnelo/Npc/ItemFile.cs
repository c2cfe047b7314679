/*
 * Turns item loans and per-type search starts into JSON bytes and back. Save passes the bytes from
 * Serialize to SaveFiles.Write, and Load gives Deserialize to SaveFiles.Read as the parser. Item
 * types are stored as their enum numbers, so renumbering ItemType changes what existing files
 * mean, and a key renamed in Serialize must be renamed in Deserialize too.
 */
namespace Varnelo;

/// <summary>What the item file holds: the loans and, per item type, where the next search starts.</summary>
public sealed class ItemFileData
{
    public List<ItemTemp> dicData = new();
    public List<(ItemType type, int index)> dicIndexsData = new();
}

/// <summary>
/// The item file: {"dicData":[{"ID":…,"active":…,"type":…,"index":…}…],"dicIndexsData":[{"x":type,"y":start}…]}.
/// </summary>
public static class ItemFile
{
    public static byte[] Serialize(ItemFileData data)
    {
        var w = new JsonOut();
        w.BeginObject().Key("dicData").BeginArray();
        foreach (var loan in data.dicData)
            w.BeginObject().UInt("ID", loan.ID).Bool("active", loan.active).Int("type", (int)loan.type).Int("index", loan.index).EndObject();
        w.EndArray().Key("dicIndexsData").BeginArray();
        foreach (var (type, index) in data.dicIndexsData) w.Int2((int)type, index);
        w.EndArray().EndObject();
        return w.ToBytes();
    }

    /// <summary>Reads the loans and search starts; an entry that cannot be read is left out with one line.</summary>
    public static ItemFileData Deserialize(byte[] bytes)
    {
        using var file = new JsonSalvage(bytes);
        var data = new ItemFileData();
        file.Elements("dicData", (e, what) =>
        {
            JsonIn.Object(e, what);
            var loan = new ItemTemp();
            foreach (var f in e.EnumerateObject())
            {
                // Unknown names are skipped, a missing field keeps its ItemTemp default, and a
                // repeated one takes the last value.
                if (f.NameEquals("ID")) loan.ID = JsonIn.UInt(f.Value, what + ".ID");
                else if (f.NameEquals("active")) loan.active = JsonIn.Bool(f.Value, what + ".active");
                else if (f.NameEquals("type")) loan.type = ItemTypeOf(JsonIn.Int(f.Value, what + ".type"), what + ".type");
                else if (f.NameEquals("index")) loan.index = Index(JsonIn.Int(f.Value, what + ".index"), what + ".index");
            }
            // Added only once its fields have parsed, so an entry that throws never enters the
            // list half filled.
            data.dicData.Add(loan);
        });
        file.Elements("dicIndexsData", (e, what) =>
        {
            var (x, y) = JsonIn.Int2(e, what);
            data.dicIndexsData.Add((ItemTypeOf(x, what + ".x"), Index(y, what + ".y")));
        });
        return data;
    }

    public static bool Save(ItemFileData data) => SaveFiles.Write(SaveFiles.ItemFile, Serialize(data));

    public static LoadOutcome Load(out ItemFileData data) => SaveFiles.Read(SaveFiles.ItemFile, Deserialize, out data);

    /// <summary>
    /// The bound is the highest enum value: 5 passes, 6 throws. A type added after AristocracyLeave
    /// must raise it.
    /// </summary>
    private static ItemType ItemTypeOf(int v, string what) =>
        v is >= 0 and <= (int)ItemType.AristocracyLeave ? (ItemType)v : throw new SaveFormatException($"{what} {v} is not an item type");

    /// <summary>
    /// Checks the sign only; the length of the type's list is not known here.
    /// </summary>
    private static int Index(int v, string what) =>
        v >= 0 ? v : throw new SaveFormatException($"{what} {v} is negative");
}
