/*
 * Turns the realm's entity records into a JSON save file and back. Saving hands SaveFiles a
 * delegate that runs Serialize, which sends each record through Write; loading passes Deserialize
 * to SaveFiles, and it walks the list with JsonSalvage and rebuilds each record in Read. Write and
 * Read are two halves of one format: they are tied together only by key names, so a field added or
 * renamed in one has to change in the other. Checks that span several records, the count limit and
 * unique IDs, sit in Deserialize, while Read looks at one record alone.
 */
using System.Text.Json;

namespace Varnelo;

/// <summary>
/// The entity file: {"packPixelDataArray":[record,…]} with the record's 35 plain fields by name, in
/// record order. The five growable arrays are never written; loading rebuilds them.
/// </summary>
public static unsafe class EntityFile
{
    public static byte[] Serialize(ReadOnlySpan<PackPixelData> records)
    {
        var w = new JsonOut();
        w.BeginObject().Key("packPixelDataArray").BeginArray();
        // Passed by reference with "in", so the large struct is not copied for each call.
        for (int i = 0; i < records.Length; i++) Write(w, in records[i]);
        w.EndArray().EndObject();
        return w.ToBytes();
    }

    /// <summary>
    /// Reads the records; their arrays are absent (default). A record that cannot be read, or that repeats
    /// an ID already read (IDs key the store's map), is left out with one line; the others load.
    /// </summary>
    public static PackPixelData[] Deserialize(byte[] bytes)
    {
        // A damaged file still gets through here as long as it holds a '{'; bytes without one
        // throw, as does a file with too many objects, and then no record loads.
        using var file = new JsonSalvage(bytes);
        var result = new List<PackPixelData>();
        var seen = new HashSet<uint>();
        // Elements catches a SaveFormatException thrown inside this callback and skips that
        // element, so each throw below costs one record. If the key holds something other than an
        // array in a valid file, the exception leaves this method instead; if the key is absent,
        // the result is empty.
        file.Elements("packPixelDataArray", (e, what) =>
        {
            // Checked before reading, so once the list is full each further element is skipped in
            // turn and the records already read are kept.
            if (result.Count >= SaveBounds.MaxRecords) throw new SaveFormatException($"more than the {SaveBounds.MaxRecords} entities a realm holds");
            var r = Read(e, what);
            string refusal = SaveBounds.Refusal(r);
            if (refusal != null) throw new SaveFormatException($"ID {r.ID}: {refusal}");
            // Comes after the bounds check so that a refused record does not claim its ID: if the
            // first record with ID 7 is refused, a later good one with ID 7 still loads. Between
            // two good ones, the first wins.
            if (!seen.Add(r.ID)) throw new SaveFormatException($"ID {r.ID} appears twice");
            result.Add(r);
        });
        return result.ToArray();
    }

    /// <summary>
    /// Adds the file to the save; <paramref name="records"/> is the save's from now on (a snapshot), so it is
    /// put into words on the save worker. False when refused or failed (the old file stays).
    /// </summary>
    public static bool Save(PackPixelData[] records) => SaveFiles.Write(SaveFiles.EntityFile, () => Serialize(records));

    /// <summary>
    /// Skipped records raise no exception out of Deserialize, so the array can be shorter than the
    /// list in the file.
    /// </summary>
    public static LoadOutcome Load(out PackPixelData[] records) =>
        SaveFiles.Read(SaveFiles.EntityFile, Deserialize, out records);

    public static void Delete() => SaveFiles.Delete(SaveFiles.EntityFile);

    private static void Write(JsonOut w, in PackPixelData r)
    {
        // ID goes first in each record: after a damaged element, JsonSalvage looks for the next
        // one by the opening bytes of a good one, up to the colon of its first key.
        w.BeginObject()
            .UInt("ID", r.ID)
            .Int("type", r.type)
            .Int("fromType", r.fromType)
            .Int("toType", r.toType)
            .Int("hp", r.hp)
            .Int("level", r.level)
            .Int("depth", r.depth)
            .Int("isWeapon", r.isWeapon)
            .Int("weaponPoint", r.weaponPoint)
            .UInt("parentID", r.parentID)
            .UInt("focusID", r.focusID)
            .Int("stateID", (int)r.stateID)
            .Int("entityState", r.entityState)
            .Int("animIndex", r.animIndex)
            .Int("renderQueueIndex", r.renderQueueIndex)
            .Float("animTimeOffset", r.animTimeOffset)
            .Int("visIndex", r.visIndex)
            .Int("entityType", r.entityType)
            .Int("moveMethod", r.moveMethod)
            .Int("curPixelIndex", r.curPixelIndex)
            .Int("curTime", r.curTime)
            .Int("renderTime", r.renderTime)
            .Int("showTime", r.showTime)
            .Int("collisionCheck", r.collisionCheck)
            .Int("checkSize", r.checkSize)
            .Int("fallingCoin", r.fallingCoin)
            .Int("addToFalling", r.addToFalling)
            .Vec2("dir", r.dir)
            .Int("pixelType", r.pixelType)
            .Int("targetPixelType", r.targetPixelType)
            .Int("isPixelMap", r.isPixelMap)
            .Int("beHit", r.beHit)
            .Int("attacking", r.attacking)
            .Matrix("pos", r.pos)
            .Int("shotTime", r.shotTime)
            .EndObject();
    }

    private static PackPixelData Read(JsonElement e, string what)
    {
        JsonIn.Object(e, what);
        // Starts from all zeros, so a key missing from the file leaves its field at 0: {"ID":7}
        // gives hp 0 and stateID 0.
        PackPixelData r = default;
        foreach (var p in e.EnumerateObject())
        {
            var v = p.Value;
            // The field name alone goes into error messages; the list position, such as
            // packPixelDataArray[3], is added when Elements reports the skip.
            string n = p.Name;
            // Matching is case-sensitive and there is no default case, so an unknown key is
            // ignored without a message. A key that appears twice keeps its last value.
            switch (n)
            {
                // IDs use the full unsigned range: 3000000000 loads here, while JsonIn.Int would
                // refuse it.
                case "ID": r.ID = JsonIn.UInt(v, n); break;
                case "type": r.type = JsonIn.Int(v, n); break;
                case "fromType": r.fromType = JsonIn.Int(v, n); break;
                case "toType": r.toType = JsonIn.Int(v, n); break;
                case "hp": r.hp = JsonIn.Int(v, n); break;
                case "level": r.level = JsonIn.Int(v, n); break;
                case "depth": r.depth = JsonIn.Int(v, n); break;
                case "isWeapon": r.isWeapon = JsonIn.Int(v, n); break;
                case "weaponPoint": r.weaponPoint = JsonIn.Int(v, n); break;
                case "parentID": r.parentID = JsonIn.UInt(v, n); break;
                case "focusID": r.focusID = JsonIn.UInt(v, n); break;
                // Stored as its number whatever the field's declared code type.
                case "stateID":
                    // Picks one of the behaviour's six state lists when the record is restored.
                    int state = JsonIn.Int(v, n);
                    // Has to run before the pointer write below, which stores the int without any
                    // check of its own: 0 to 5 pass, while -1 and 6 drop the record.
                    if (state < 0 || state > 5) throw new SaveFormatException($"stateID {state} is not a state");
                    *(int*)&r.stateID = state;
                    break;
                case "entityState": r.entityState = JsonIn.Int(v, n); break;
                case "animIndex": r.animIndex = JsonIn.Int(v, n); break;
                case "renderQueueIndex": r.renderQueueIndex = JsonIn.Int(v, n); break;
                // Not an exact round trip for broken values: JsonOut writes NaN as 0 and
                // infinities as the largest finite float.
                case "animTimeOffset": r.animTimeOffset = JsonIn.Float(v, n); break;
                case "visIndex": r.visIndex = JsonIn.Int(v, n); break;
                case "entityType": r.entityType = JsonIn.Int(v, n); break;
                case "moveMethod": r.moveMethod = JsonIn.Int(v, n); break;
                case "curPixelIndex": r.curPixelIndex = JsonIn.Int(v, n); break;
                case "curTime": r.curTime = JsonIn.Int(v, n); break;
                case "renderTime": r.renderTime = JsonIn.Int(v, n); break;
                case "showTime": r.showTime = JsonIn.Int(v, n); break;
                case "collisionCheck": r.collisionCheck = JsonIn.Int(v, n); break;
                case "checkSize": r.checkSize = JsonIn.Int(v, n); break;
                case "fallingCoin": r.fallingCoin = JsonIn.Int(v, n); break;
                case "addToFalling": r.addToFalling = JsonIn.Int(v, n); break;
                case "dir": r.dir = JsonIn.Vec2(v, n); break;
                case "pixelType": r.pixelType = JsonIn.Int(v, n); break;
                case "targetPixelType": r.targetPixelType = JsonIn.Int(v, n); break;
                case "isPixelMap": r.isPixelMap = JsonIn.Int(v, n); break;
                case "beHit": r.beHit = JsonIn.Int(v, n); break;
                case "attacking": r.attacking = JsonIn.Int(v, n); break;
                case "pos": r.pos = JsonIn.Matrix(v, n); break;
                case "shotTime": r.shotTime = JsonIn.Int(v, n); break;
            }
        }
        return r;
    }
}
