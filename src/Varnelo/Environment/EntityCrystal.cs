using System.Numerics;

namespace Varnelo;

/// <summary>
/// Crystals lying in the realm. Pets carry each one to the imperial flag at x = 0, where it is
/// counted; new ones appear every daybreak.
/// </summary>
public class EntityCrystal : Entity
{
    public const int CrystalsPerIncome = 3;

    /// <summary>
    /// Crystals that may lie uncollected at once. The pets carry a few a day; when nobody plays, the
    /// daybreak and pet finds would pile up without end (two thousand by day 220) and slow every step.
    /// While this many lie, no more appear: the realm's crystals wait for the pets.
    /// </summary>
    public const int MaxLying = 120;

    private readonly Func<IntPtr, bool> takeCrystal, finishCrystal;

    public EntityCrystal()
    {
        depth = DefineValue.DepthRole;
        takeCrystal = TakeCrystal;
        finishCrystal = FinishCrystal;
        QuestActions.Register(this, "TakeCrystal", takeCrystal);
        QuestActions.Register(this, "FinishCrystal", finishCrystal);
        MakeFSM();
        EventManager.AddListener<Daybreak>(OnDaybreak);
    }

    public override void MakeFSM() => EntityItem.AddItemStates(this, new StateCrystalFree(fsm) { entity = this });

    private void OnDaybreak(Daybreak e)
    {
        var data = DataManager.Instance.BuildingData;
        if (!data.gameStart) return;
        for (int i = 0; i < data.incomeRate * CrystalsPerIncome; i++)
            SpawnWithOrder(_random.NextInt(-1000, 0));
    }

    /// <summary>A crystal at <paramref name="x"/> and the pets' order to fetch it.</summary>
    public void SpawnWithOrder(float x)
    {
        if (packFsmData != null && packFsmData.TotalCount >= MaxLying) return;
        var r = ObjectPool.Instance.PopObjectByType<PackEntityData>();
        r.type = PixelType.Crystal;
        r.pixelType = PixelType.Crystal;
        r.entityType = EntityType.Environment;
        r.moveThod = MoveMethod.Environment;
        r.isPixelMap = 1;
        r.hp = 10;
        r.pos = new Vector3(x, 0, 0);
        var handle = PixelContainer.Instance.AddRoleDic(r);
        ObjectPool.Instance.PushObjectByType(r);
        if (handle == IntPtr.Zero) return;
        ref var crystal = ref Records.Of(handle);

        var order = ObjectPool.Instance.PopObjectByType<QuestData>();
        order.questType = QuestType.Crystal;
        order.priority = DefineValue.QuestPriority2;
        order.focursID = crystal.ID;
        order.type = PixelType.Crystal;
        order.pos = new Vector3(crystal.pos.c0.X, 0, 0);
        order.typeName = nameof(EntityCrystal);
        order.methodName = "TakeCrystal";
        order.action = takeCrystal;
        QuestManager.Instance.AddDataToQuestDic(order);
    }

    /// <summary>The crystal the carrier is after, or zero when it is gone or dead.</summary>
    private static IntPtr CrystalOf(in PackPixelData carrier)
    {
        var crystal = PixelContainer.Instance.GetIntPtrByKey(carrier.focusID);
        return crystal != IntPtr.Zero && Records.Of(crystal).entityState != EntityState.Dead ? crystal : IntPtr.Zero;
    }

    /// <summary>The carrier has reached the crystal: it picks it up and heads for the flag.</summary>
    public bool TakeCrystal(IntPtr worker)
    {
        ref var carrier = ref Records.Of(worker);
        var crystalHandle = CrystalOf(carrier);
        var order = QuestManager.Instance.GetQuestLookUpByID(carrier.ID);
        if (crystalHandle == IntPtr.Zero || order == null)
        {
            QuestManager.Instance.FinishQuestLookUp(carrier.ID);
            return true;
        }
        ref var crystal = ref Records.Of(crystalHandle);
        crystal.isWeapon = 1;
        crystal.parentID = carrier.ID;
        order.methodName = "FinishCrystal";
        order.action = finishCrystal;
        carrier.pos.c1.X = 0;
        return false;
    }

    /// <summary>The carrier has reached the flag: the crystal is counted.</summary>
    public bool FinishCrystal(IntPtr worker)
    {
        ref var carrier = ref Records.Of(worker);
        var crystal = CrystalOf(carrier);
        if (crystal != IntPtr.Zero)
        {
            Records.Of(crystal).entityState = EntityState.Dead;
            DataManager.Instance.BuildingData.crystal++;
        }
        QuestManager.Instance.FinishQuestLookUp(carrier.ID);
        return true;
    }

    public override void Dispose()
    {
        base.Dispose();
        QuestActions.Unregister(this);
        EventManager.RemoveListener<Daybreak>(OnDaybreak);
    }
}
