/*
 * Turns the work-order board into JSON bytes and back, and hands those bytes to SaveFiles for
 * storage. Reading fills an empty board in two passes, waiting orders first and then the orders
 * workers hold, and both go through ReadOrder and its shared count. Only when both are in place
 * does BindActions look up the callables, so behaviours must have registered their actions with
 * QuestActions before a load.
 */
using System.Text.Json;
using Varnelo.Engine.App;

namespace Varnelo;

/// <summary>
/// The order file: {"questDicList":[{"QuestType":t,"key":p,"value":[order…]}…],"lookUpDicList":[{"key":worker,"value":order}…]}.
/// Every (type, priority) list is written, empty ones included, types 0 to 6 and priorities 1 to 32.
/// Actions are stored by name only and re-bound through <see cref="QuestActions"/> when read.
/// </summary>
public static class QuestFile
{
    /// <summary>
    /// Walks the waiting lists by type and then the held orders by worker. An order held by several
    /// workers is written once for each of them, so after a load each worker has an object of its
    /// own.
    /// </summary>
    public static byte[] Serialize(QuestDataPackDic board)
    {
        var w = new JsonOut();
        w.BeginObject().Key("questDicList").BeginArray();
        for (int t = 0; t < QuestDataPackDic.TypeCount; t++)
        {
            // A type absent from the board is passed over; CreateEmpty supplies all of them.
            if (!board.questDic.TryGetValue((QuestType)t, out var byPriority)) continue;
            foreach (var pair in byPriority)
            {
                w.BeginObject().Int("QuestType", t).Int("key", pair.Key).Key("value").BeginArray();
                foreach (var order in pair.Value) WriteOrder(w, order);
                w.EndArray().EndObject();
            }
        }
        w.EndArray().Key("lookUpDicList").BeginArray();
        foreach (var pair in board.lookUpDic)
        {
            w.BeginObject().UInt("key", pair.Key).Key("value");
            WriteOrder(w, pair.Value);
            w.EndObject();
        }
        w.EndArray().EndObject();
        return w.ToBytes();
    }

    /// <summary>
    /// Reads a board. Lists always come back in priority order 1 … 32 and all six exist for every type,
    /// whatever the file held, so serving order and posting after a load do not depend on the file.
    /// Actions are re-bound; an order whose names match no registered action is kept without one
    /// (its names survive the next save) and reported once per name pair. A list or an order that cannot
    /// be read is left out with one line; the rest of the board loads.
    /// </summary>
    public static QuestDataPackDic Deserialize(byte[] bytes)
    {
        using var file = new JsonSalvage(bytes);
        var board = QuestDataPackDic.CreateEmpty();
        // The count is static and would otherwise carry over from the previous load.
        _orders = 0;
        file.Elements("questDicList", (entry, what) => ReadList(entry, what, board));
        file.Elements("lookUpDicList", (entry, what) =>
        {
            JsonIn.Object(entry, what);
            uint worker = 0;
            QuestData order = null;
            // Properties may come in any order, so the pair is stored only after the loop.
            foreach (var f in entry.EnumerateObject())
            {
                if (f.NameEquals("key")) worker = JsonIn.UInt(f.Value, what + ".key");
                else if (f.NameEquals("value")) order = ReadOrder(f.Value, what + ".value");
            }
            // An entry without a value adds nothing, and a later entry for the same worker
            // replaces the earlier one. If ReadOrder throws, this line is not reached and the
            // worker gets no order from the entry.
            if (order != null) board.lookUpDic[worker] = order;
        });
        BindActions(board);
        return board;
    }

    public static bool Save(QuestDataPackDic board) => SaveFiles.Write(SaveFiles.QuestFile, Serialize(board));

    /// <summary>
    /// Deserialize is passed as the parser; QuestManager uses the board only when the outcome is
    /// Loaded and otherwise makes an empty one.
    /// </summary>
    public static LoadOutcome Load(out QuestDataPackDic board) => SaveFiles.Read(SaveFiles.QuestFile, Deserialize, out board);

    /// <summary>
    /// Collects one entry's orders in a temporary list and adds them to the board only after its
    /// type and priority have passed the checks. A missing QuestType counts as 0, while a missing
    /// key refuses the entry.
    /// </summary>
    private static void ReadList(JsonElement entry, string what, QuestDataPackDic board)
    {
        JsonIn.Object(entry, what);
        int type = 0, priority = 0;
        bool hasPriority = false;
        List<QuestData> orders = null;
        foreach (var f in entry.EnumerateObject())
        {
            if (f.NameEquals("QuestType")) type = JsonIn.Int(f.Value, what + ".QuestType");
            else if (f.NameEquals("key")) { priority = JsonIn.Int(f.Value, what + ".key"); hasPriority = true; }
            else if (f.NameEquals("value"))
            {
                orders = new List<QuestData>();
                int j = 0;
                foreach (var o in JsonIn.Array(f.Value, what + ".value").EnumerateArray())
                {
                    // One bad order costs that order, not its list.
                    string order = $"{what}.value[{j++}]";
                    try { orders.Add(ReadOrder(o, order)); }
                    catch (SaveFormatException e) { SaveFiles.Skipped(order, e.Message); }
                }
            }
        }
        // These two checks come before the dictionary lookups below, which would throw
        // KeyNotFoundException for a type of 7 or a priority of 3.
        if (type < 0 || type >= QuestDataPackDic.TypeCount)
            throw new SaveFormatException($"{what}.QuestType {type} is not a work-order type");
        if (!hasPriority || !QuestDataPackDic.IsPriority(priority))
            throw new SaveFormatException($"{what}.key {priority} is not one of 1, 2, 4, 8, 16, 32");
        // Appending keeps the lists CreateEmpty made, with their reserved room, and joins entries
        // that repeat the same type and priority.
        if (orders != null) board.questDic[(QuestType)type][priority].AddRange(orders);
    }

    /// <summary>
    /// The action itself is left out; type, typeName and methodName are what DeserializeFunc needs
    /// to find it again. A field added here needs a matching case in ReadOrder.
    /// </summary>
    private static void WriteOrder(JsonOut w, QuestData q)
    {
        w.BeginObject()
            .Int("questType", (int)q.questType)
            .Int("priority", q.priority)
            .UInt("focursID", q.focursID)
            .Int("toType", q.toType)
            .Int("animIndexMoveToTarget", q.animIndexMoveToTarget)
            .Int("animIndexAct", q.animIndexAct)
            .Int("showTime", q.showTime)
            .Vec3("pos", q.pos)
            .Int("type", q.type)
            .String("typeName", q.typeName)
            .String("methodName", q.methodName)
            .EndObject();
    }

    /// <summary>
    /// Orders attempted in the current load, waiting and held together.
    /// </summary>
    private static int _orders;

    /// <summary>
    /// Builds one order from its properties: unknown names are ignored, absent ones keep their
    /// defaults. It throws SaveFormatException on a refusal, which ReadList catches for each order.
    /// </summary>
    private static QuestData ReadOrder(JsonElement e, string what)
    {
        // Counted before anything is parsed, so orders that are refused later use up the limit
        // too.
        if (++_orders > SaveBounds.MaxOrders) throw new SaveFormatException($"more than the {SaveBounds.MaxOrders} orders a board holds");
        JsonIn.Object(e, what);
        var q = new QuestData { typeName = "", methodName = "" };
        foreach (var f in e.EnumerateObject())
        {
            var v = f.Value;
            switch (f.Name)
            {
                case "questType":
                    int t = JsonIn.Int(v, what + ".questType");
                    if (t < 0 || t >= QuestDataPackDic.TypeCount)
                        throw new SaveFormatException($"{what}.questType {t} is not a work-order type");
                    q.questType = (QuestType)t;
                    break;
                case "priority": q.priority = JsonIn.Int(v, what + ".priority"); break;
                case "focursID": q.focursID = JsonIn.UInt(v, what + ".focursID"); break;
                case "toType": q.toType = JsonIn.Int(v, what + ".toType"); break;
                case "animIndexMoveToTarget": q.animIndexMoveToTarget = JsonIn.Int(v, what + ".animIndexMoveToTarget"); break;
                case "animIndexAct": q.animIndexAct = JsonIn.Int(v, what + ".animIndexAct"); break;
                case "showTime": q.showTime = JsonIn.Int(v, what + ".showTime"); break;
                case "pos": q.pos = JsonIn.Vec3(v, what + ".pos"); break;
                case "type": q.type = JsonIn.Int(v, what + ".type"); break;
                case "typeName": q.typeName = JsonIn.String(v, what + ".typeName"); break;
                case "methodName": q.methodName = JsonIn.String(v, what + ".methodName"); break;
            }
        }
        // Checked once all fields are read, because the properties may come in any order; null
        // means accepted.
        string refusal = SaveBounds.Refusal(q);
        if (refusal != null) throw new SaveFormatException(refusal);
        return q;
    }

    // One line for the whole file, however many orders name an action that no behaviour offers.
    private static void BindActions(QuestDataPackDic board)
    {
        int unbound = 0;
        List<string> pairs = null;
        void Bind(QuestData q)
        {
            // An order without names is left without an action and is not counted as unbound.
            if (string.IsNullOrEmpty(q.typeName) || string.IsNullOrEmpty(q.methodName)) return;
            q.action = q.DeserializeFunc();
            if (q.action != null) return;
            unbound++;
            string pair = $"{SaveFiles.Printable(q.typeName)}.{SaveFiles.Printable(q.methodName)} (type {q.type})";
            pairs ??= new List<string>();
            // Up to five different pairs are listed, while unbound counts every order: twelve
            // orders naming one missing action give 12 and a single pair.
            if (pairs.Count < 5 && !pairs.Contains(pair)) pairs.Add(pair);
        }
        foreach (var byPriority in board.questDic.Values)
            foreach (var list in byPriority.Values)
                foreach (var q in list) Bind(q);
        // Held orders are separate objects from the waiting ones after a load, so they need
        // binding too.
        foreach (var q in board.lookUpDic.Values) Bind(q);
        if (unbound > 0)
            Log.Warning($"{SaveFiles.QuestFile.TrimStart('/')}: {unbound} order(s) name no action a behaviour offers: " +
                        $"{string.Join(", ", pairs)}; kept without an action");
    }
}
