using System.Numerics;
using Varnelo.Engine.App;

namespace Varnelo;

/// <summary>The board's content: waiting orders by type and priority, and the order each worker holds.</summary>
public sealed class QuestDataPackDic
{
    /// <summary>Type → priority → waiting orders. Priority maps iterate 1, 2, 4, 8, 16, 32.</summary>
    public Dictionary<QuestType, Dictionary<int, List<QuestData>>> questDic = new();
    /// <summary>Worker ID → the order it has taken.</summary>
    public Dictionary<uint, QuestData> lookUpDic = new(64);

    public const int TypeCount = 7;
    public static readonly int[] Priorities = { 1, 2, 4, 8, 16, 32 };

    /// <summary>A board with every type and every priority list present and empty.</summary>
    public static QuestDataPackDic CreateEmpty()
    {
        var board = new QuestDataPackDic();
        for (int t = 0; t < TypeCount; t++) board.questDic.Add((QuestType)t, new Dictionary<int, List<QuestData>>());
        // Room for as many orders as a type may have waiting, so posting never grows a list while the realm
        // plays (a loaded board's lists of 16 grew in play: 280 B in a step). 42 lists of 300, about 100 KB.
        foreach (int p in Priorities)
            for (int t = 0; t < TypeCount; t++)
                board.questDic[(QuestType)t].Add(p, new List<QuestData>(QuestManager.MaxOpenPerType));
        return board;
    }

    public static bool IsPriority(int p) => p > 0 && p <= 32 && (p & (p - 1)) == 0;
}

/// <summary>
/// The work-order board. Buildings, crops and visitors post orders; workers take the best waiting
/// order of their kind (lowest priority bit first, then nearest in x), do it and report back.
/// </summary>
public sealed class QuestManager : ISaveData, ILoadData, IDisposable
{
    private static readonly WorldSingleton<QuestManager> Single = new(() => new QuestManager());

    public static QuestManager Instance => Single.Instance;

    public readonly string path = SaveFiles.QuestFile;

    /// <summary>Scratch list of worker IDs used while withdrawing orders.</summary>
    private readonly List<uint> keys = new(16);

    private QuestDataPackDic questDataPackDic;

    public QuestDataPackDic QuestDataPackDic => questDataPackDic;

    private QuestManager()
    {
        EventManager.AddListener<SaveDataEventData>(SaveData);
        EventManager.AddListener<LoadDataEventData>(LoadData);
        EventManager.AddListener<NewGameEventData>(NewGame);
        questDataPackDic = QuestDataPackDic.CreateEmpty();
        SaveSummary.Install();
        // Orders are pooled and go back when done; with a reserve the size of a busy board, posting
        // one never makes one while the realm plays.
        for (int i = 0; i < OrderReserve; i++) ObjectPool.Instance.PushObjectByType(new QuestData());
    }

    /// <summary>Idle orders put in the pool when the board is made.</summary>
    public const int OrderReserve = 64;

    /// <summary>Orders waiting on the board.</summary>
    public int OpenCount
    {
        get
        {
            int n = 0;
            foreach (var byType in questDataPackDic.questDic)
                foreach (var waiting in byType.Value) n += waiting.Value.Count;
            return n;
        }
    }

    /// <summary>Orders held by workers.</summary>
    public int TakenCount => questDataPackDic.lookUpDic.Count;

    /// <summary>
    /// Orders of one type that may wait at once. No building or crop posts more than a few at a time;
    /// the cap keeps a realm nobody plays (whose workers cannot keep up) from growing a board that costs
    /// more every step and every save.
    /// </summary>
    public const int MaxOpenPerType = 300;

    private readonly HashSet<QuestType> _capReported = new();

    /// <summary>Posts an order in the list of its type and priority; refused while <see cref="MaxOpenPerType"/> of its type wait.</summary>
    public void AddDataToQuestDic(QuestData order)
    {
        if (order == null) return;
        if (!QuestDataPackDic.IsPriority(order.priority) || !questDataPackDic.questDic.TryGetValue(order.questType, out var byPriority))
        {
            Log.Error($"AddDataToQuestDic: order of type {(int)order.questType} has priority {order.priority}, not one of 1, 2, 4, 8, 16, 32; ignored");
            return;
        }
        int waiting = 0;
        foreach (var l in byPriority) waiting += l.Value.Count;
        if (waiting >= MaxOpenPerType)
        {
            if (_capReported.Add(order.questType))
                Log.Warning($"AddDataToQuestDic: {waiting} orders of type {order.questType} already wait; new ones are not posted until workers take some");
            return;
        }
        if (!byPriority.TryGetValue(order.priority, out var list))
        {
            list = new List<QuestData>();
            byPriority.Add(order.priority, list);
        }
        list.Add(order);
    }

    /// <summary>
    /// Hands the best waiting order of <paramref name="questType"/> to worker <paramref name="ID"/>:
    /// the first non-empty priority list, and in it the order nearest in x (the earlier on a tie).
    /// Null when nothing waits.
    /// </summary>
    public QuestData GetQuestData(Vector3 position, QuestType questType, uint ID)
    {
        if (!questDataPackDic.questDic.TryGetValue(questType, out var byPriority)) return null;
        // By pairs: a dictionary's Values view is made on its first use, 24 B in the step of each type's first order.
        foreach (var pair in byPriority)
        {
            var list = pair.Value;
            if (list.Count == 0) continue;
            int best = 0;
            float bestDistance = MathF.Abs(list[0].pos.X - position.X);
            for (int i = 1; i < list.Count; i++)
            {
                float d = MathF.Abs(list[i].pos.X - position.X);
                if (d < bestDistance)
                {
                    best = i;
                    bestDistance = d;
                }
            }
            QuestData order = list[best];
            int last = list.Count - 1;
            list[best] = list[last];
            list.RemoveAt(last);
            questDataPackDic.lookUpDic[ID] = order;
            return order;
        }
        return null;
    }

    public QuestData GetQuestLookUpByID(uint ID) =>
        questDataPackDic.lookUpDic.TryGetValue(ID, out var order) ? order : null;

    /// <summary>The worker's order is done: forget it, and pool it once nothing on the board holds it.</summary>
    public void FinishQuestLookUp(uint ID)
    {
        if (questDataPackDic.lookUpDic.Remove(ID, out var order)) Retire(order);
    }

    /// <summary>
    /// Hands an order that left the board back to the pool, unless it is still there: one leave order is
    /// offered several times and taken by several visitors, so it lives until the last of them lets it go.
    /// Callers may still read the order they just finished; it is only reused by a later post.
    /// </summary>
    private void Retire(QuestData order)
    {
        // Walked by pairs and by index: a dictionary's Values view and the list's equality comparer are
        // made on first use, which put 88 B into the first finished order after a load.
        foreach (var held in questDataPackDic.lookUpDic)
            if (ReferenceEquals(held.Value, order)) return;
        if (questDataPackDic.questDic.TryGetValue(order.questType, out var byPriority))
            foreach (var waiting in byPriority)
            {
                var list = waiting.Value;
                for (int i = 0; i < list.Count; i++)
                    if (ReferenceEquals(list[i], order)) return;
            }
        ObjectPool.Instance.PushObjectByType(order);
    }

    /// <summary>Takes the waiting orders about <paramref name="ID"/> out of <paramref name="list"/>, in place and in order.</summary>
    private void WithdrawFrom(List<QuestData> list, uint ID)
    {
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var q = list[i];
            if (q.focursID != ID) list[kept++] = q;
            else _withdrawn.Add(q);
        }
        if (kept < list.Count) list.RemoveRange(kept, list.Count - kept);
    }

    // Orders taken off the board by a withdrawal, retired once every list has been swept.
    private readonly List<QuestData> _withdrawn = new(16);

    private void RetireWithdrawn()
    {
        foreach (var q in _withdrawn) Retire(q);
        _withdrawn.Clear();
    }

    /// <summary>
    /// Withdraws every order about entity <paramref name="ID"/>: waiting ones of <paramref name="questType"/>
    /// (the others keep their order) and taken ones of any type, which frees the workers holding them.
    /// </summary>
    public void RemoveQuestData(uint ID, QuestType questType)
    {
        if (questDataPackDic.questDic.TryGetValue(questType, out var byPriority))
            foreach (var list in byPriority) WithdrawFrom(list.Value, ID);

        keys.Clear();
        foreach (var pair in questDataPackDic.lookUpDic)
            if (pair.Value.focursID == ID) keys.Add(pair.Key);
        foreach (uint worker in keys)
            if (questDataPackDic.lookUpDic.Remove(worker, out var taken)) _withdrawn.Add(taken);
        keys.Clear();
        RetireWithdrawn();
    }

    /// <summary>
    /// Withdraws the waiting orders of <paramref name="questType"/> about entity <paramref name="ID"/>;
    /// an order a worker has already taken stays with it (its action finds out for itself).
    /// </summary>
    public void WithdrawWaiting(uint ID, QuestType questType)
    {
        if (!questDataPackDic.questDic.TryGetValue(questType, out var byPriority)) return;
        foreach (var list in byPriority) WithdrawFrom(list.Value, ID);
        RetireWithdrawn();
    }

    public void SaveData(SaveDataEventData e) => QuestFile.Save(questDataPackDic);

    /// <summary>
    /// Replaces the board by the saved one, re-binding every action by name. A missing or unreadable
    /// file leaves a fresh board with all its lists, so orders can be posted at once.
    /// </summary>
    public void LoadData(LoadDataEventData e)
    {
        questDataPackDic = QuestFile.Load(out var board) == LoadOutcome.Loaded ? board : QuestDataPackDic.CreateEmpty();
    }

    public void NewGame(NewGameEventData e) => SaveFiles.Delete(path);

    public void Dispose()
    {
        EventManager.RemoveListener<SaveDataEventData>(SaveData);
        EventManager.RemoveListener<LoadDataEventData>(LoadData);
        EventManager.RemoveListener<NewGameEventData>(NewGame);
        Single.Forget(this);
    }
}
