using System.Numerics;
using Varnelo.Engine.App;
using Varnelo.Engine.Scenes;

namespace Varnelo;

/// <summary>One displayed object of an item, placed in the scene.</summary>
public sealed class ItemDetailData
{
    /// <summary>On a main item: lent out. On an attached item: not to be used.</summary>
    public bool ignore;
    public SceneObject obj;
    /// <summary>Animation row of its sprite.</summary>
    public int animIndex;
}

/// <summary>An item: the object itself and the objects that belong to it (handed to the carrier).</summary>
public sealed class ItemData
{
    public ItemDetailData majorItem = new();
    public List<ItemDetailData> attachItems = new();
}

/// <summary>
/// Lends the scene's carried items to characters, one item per holder, in turn around each type's
/// list, remembers the loans, shows and hides the items and saves the loans.
/// </summary>
public sealed class NPCContainer : ISaveData, ILoadData, IDisposable
{
    private static readonly WorldSingleton<NPCContainer> Single = new(() => new NPCContainer());

    public static NPCContainer Instance => Single.Instance;

    private static readonly ItemType[] ListedTypes = { ItemType.Female, ItemType.Fruits, ItemType.Male, ItemType.Wine, ItemType.AristocracyLeave };

    /// <summary>Items registered by the scene, per type.</summary>
    public readonly Dictionary<ItemType, List<ItemData>> dicList = new();
    /// <summary>Per type, the index where the next search starts (the index lent last).</summary>
    public readonly Dictionary<ItemType, int> dicIndexs = new();
    /// <summary>Holder ID → its loan.</summary>
    public readonly Dictionary<uint, ItemTemp> dic = new();
    public readonly string path = SaveFiles.ItemFile;

    /// <summary>Idle loans put in the pool when the registry is made.</summary>
    public const int LoanReserve = 32;

    private NPCContainer()
    {
        EventManager.AddListener<SaveDataEventData>(SaveData);
        EventManager.AddListener<LoadDataEventData>(LoadData);
        EventManager.AddListener<NewGameEventData>(NewGame);
        EventManager.AddListener<DieEventData>(OnDie);
        foreach (var t in ListedTypes) dicList.Add(t, new List<ItemData>());
        ResetStartIndexes();
        // Loans are pooled and go back when returned; with a reserve the size of the scene's seats and
        // stands, lending never makes one while the realm plays.
        for (int i = 0; i < LoanReserve; i++) ObjectPool.Instance.PushObjectByType(new ItemTemp());
    }

    /// <summary>Adds the scene's items of a type: all hidden and free, attached objects hidden unless marked unused.</summary>
    public void Register(List<ItemData> itemList, ItemType type)
    {
        if (itemList == null || !dicList.TryGetValue(type, out var list)) return;
        foreach (var item in itemList)
        {
            if (item?.majorItem == null) continue;
            item.majorItem.obj?.SetActive(false);
            item.majorItem.ignore = false;
            foreach (var attach in item.attachItems)
                if (attach != null && !attach.ignore) attach.obj?.SetActive(false);
            list.Add(item);
        }
        // A holder borrows one item, so there are never more loans than items: sized now, lending never
        // grows the table in play (it grew from 7 to 17 entries at a night's eighth loan, 528 B in a step).
        int items = 0;
        foreach (var registered in dicList.Values) items += registered.Count;
        dic.EnsureCapacity(items);
    }

    public void RemoveData(ItemType type, ItemData item)
    {
        if (dicList.TryGetValue(type, out var list)) list.Remove(item);
    }

    /// <summary>Lends the next free item of <paramref name="type"/> to holder <paramref name="ID"/> (kept hidden).</summary>
    public (bool found, Vector3 position) GetGameObject(uint ID, ItemType type)
    {
        if (!dicList.ContainsKey(type) || dic.ContainsKey(ID)) return (false, Vector3.Zero);
        int k = TakeNext(type);
        if (k < 0) return (false, Vector3.Zero);
        var loan = ObjectPool.Instance.PopObjectByType<ItemTemp>();
        loan.ID = ID;
        loan.type = type;
        loan.index = k;
        loan.active = false;
        dic[ID] = loan;
        ServiceTally.CountLoan();
        return (true, PositionOf(dicList[type][k].majorItem));
    }

    /// <summary>Takes the next free item of <paramref name="type"/> without a holder and shows it at once.</summary>
    public (bool found, Vector3 position) GetGameObject(ItemType type)
    {
        if (!dicList.ContainsKey(type)) return (false, Vector3.Zero);
        int k = TakeNext(type);
        if (k < 0) return (false, Vector3.Zero);
        var major = dicList[type][k].majorItem;
        major.obj?.SetActive(true);
        return (true, PositionOf(major));
    }

    /// <summary>Shows the holder's item; false when it has none.</summary>
    public bool SetMajorObjActive(uint ID)
    {
        if (!dic.TryGetValue(ID, out var loan)) return false;
        loan.active = true;
        if (TryItemAt(loan.type, loan.index, out var item)) item.majorItem.obj?.SetActive(true);
        return true;
    }

    /// <summary>The first usable attached object of the holder's item: its animation row and position.</summary>
    public (bool found, int animIndex, Vector3 position) GetAttachObj(uint ID)
    {
        if (TryGetItem(ID, out _, out var item))
            foreach (var attach in item.attachItems)
                if (attach != null && !attach.ignore) return (true, attach.animIndex, PositionOf(attach));
        return (false, 0, Vector3.Zero);
    }

    /// <summary>The main object of the item the holder has, or null.</summary>
    public SceneObject MajorObjectOf(uint ID) => TryGetItem(ID, out _, out var item) ? item.majorItem.obj : null;

    /// <summary>The holder gives its item back: it is hidden and free again.</summary>
    public void SetGameObject(uint ID)
    {
        if (!dic.Remove(ID, out var loan)) return;
        if (TryItemAt(loan.type, loan.index, out var item))
        {
            item.majorItem.ignore = false;
            item.majorItem.obj?.SetActive(false);
        }
        ObjectPool.Instance.PushObjectByType(loan);
    }

    /// <summary>
    /// Passes holder <paramref name="ID"/>'s loan to <paramref name="toID"/>. Refused when <paramref name="toID"/>
    /// already holds an item: replacing its loan would leave that item lent to nobody, for good.
    /// </summary>
    public void ChangeGameObject(uint ID, uint toID)
    {
        if (ID == toID || !dic.TryGetValue(ID, out var loan)) return;
        if (dic.ContainsKey(toID))
        {
            Log.Warning($"ChangeGameObject: holder {toID} already carries an item; the loan stays with {ID}");
            return;
        }
        dic.Remove(ID);
        loan.ID = toID;
        dic[toID] = loan;
    }

    /// <summary>Holder ID of the items taken without a holder (the luggage), as the item file stores them.</summary>
    public const uint NoHolder = 0;

    /// <summary>
    /// Writes the loans and, as loans of holder 0 (no entity has ID 0), the items taken without a
    /// holder: the luggage shown at the coach stop is still there when the realm is loaded.
    /// </summary>
    public void SaveData(SaveDataEventData e)
    {
        var data = new ItemFileData();
        data.dicData.AddRange(dic.Values);
        foreach (var (type, list) in dicList)
            for (int k = 0; k < list.Count; k++)
                if (list[k]?.majorItem != null && list[k].majorItem.ignore && !IsLent(type, k))
                    data.dicData.Add(new ItemTemp { ID = NoHolder, active = true, type = type, index = k });
        foreach (var pair in dicIndexs) data.dicIndexsData.Add((pair.Key, pair.Value));
        ItemFile.Save(data);
    }

    /// <summary>
    /// Restores the loans. Every item starts free and hidden, so a second load cannot leave items lent to
    /// nobody; a stored loan that names no item of the current scene, or an item already lent, is dropped
    /// with a log line.
    /// </summary>
    public void LoadData(LoadDataEventData e)
    {
        dic.Clear();
        ResetStartIndexes();
        foreach (var list in dicList.Values)
            foreach (var item in list)
            {
                item.majorItem.ignore = false;
                item.majorItem.obj?.SetActive(false);
            }

        if (ItemFile.Load(out var data) != LoadOutcome.Loaded) return;

        foreach (var loan in data.dicData)
        {
            if (loan.ID == NoHolder && TryItemAt(loan.type, loan.index, out var taken) && !taken.majorItem.ignore)
            {
                taken.majorItem.ignore = true;
                if (loan.active) taken.majorItem.obj?.SetActive(true);
                continue;
            }
            if (!TryItemAt(loan.type, loan.index, out var item) || item.majorItem.ignore || dic.ContainsKey(loan.ID))
            {
                Log.Warning($"{path.TrimStart('/')}: loan of {loan.type} {loan.index} to {loan.ID} matches no free item; dropped");
                continue;
            }
            dic[loan.ID] = loan;
            item.majorItem.ignore = true;
            if (loan.active) item.majorItem.obj?.SetActive(true);
        }
        foreach (var (type, index) in data.dicIndexsData) dicIndexs[type] = index;
    }

    public void NewGame(NewGameEventData e) => SaveFiles.Delete(path);

    // A holder that dies can never give its item back (a visitor struck down on the way to its seat,
    // produce destroyed on its stand): without this the seat or stand would stay taken for good.
    private unsafe void OnDie(DieEventData e)
    {
        var p = (PackPixelData*)e.intPtr;
        if (p != null && dic.ContainsKey(p->ID)) SetGameObject(p->ID);
    }

    public void Dispose()
    {
        EventManager.RemoveListener<SaveDataEventData>(SaveData);
        EventManager.RemoveListener<LoadDataEventData>(LoadData);
        EventManager.RemoveListener<NewGameEventData>(NewGame);
        EventManager.RemoveListener<DieEventData>(OnDie);
        Single.Forget(this);
    }

    // Searches from the index lent last, around the list; marks the found item lent.
    private int TakeNext(ItemType type)
    {
        var list = dicList[type];
        int n = list.Count;
        if (n == 0) return -1;
        long s = dicIndexs.TryGetValue(type, out int start) ? start : 0;
        for (int i = 0; i < n; i++)
        {
            int k = (int)(((s + i) % n + n) % n);
            var major = list[k].majorItem;
            if (major.ignore) continue;
            dicIndexs[type] = k;
            major.ignore = true;
            return k;
        }
        return -1;
    }

    private bool IsLent(ItemType type, int index)
    {
        foreach (var loan in dic.Values)
            if (loan.type == type && loan.index == index) return true;
        return false;
    }

    private bool TryGetItem(uint ID, out ItemTemp loan, out ItemData item)
    {
        item = null;
        return dic.TryGetValue(ID, out loan) && TryItemAt(loan.type, loan.index, out item);
    }

    private bool TryItemAt(ItemType type, int index, out ItemData item)
    {
        item = null;
        if (!dicList.TryGetValue(type, out var list) || index < 0 || index >= list.Count) return false;
        item = list[index];
        return item?.majorItem != null;
    }

    private void ResetStartIndexes()
    {
        dicIndexs.Clear();
        foreach (var t in ListedTypes) dicIndexs.Add(t, 0);
    }

    private static Vector3 PositionOf(ItemDetailData d) => d.obj?.position ?? Vector3.Zero;
}
