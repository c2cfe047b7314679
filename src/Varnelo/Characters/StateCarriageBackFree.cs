/*
 * Keeps a stopped carriage in place while it unloads and then takes passengers on. Entering resets
 * the record and puts the leave order out under the carriage's ID; DoAct then advances curTime and
 * spawns aristocrats by it. Reason sends the carriage off on whichever comes first, the time limit
 * in showTime or a full load counted in renderTime.
 */
namespace Varnelo;

/// <summary>
/// A carriage at the far left: it sets down three aristocrats at steps 0, 100 and 200 and waits for
/// three to board, or 4000 steps.
/// </summary>
public class StateCarriageBackFree : StateCharacterFree
{
    public const int WaitTime = 4000;
    public const int Passengers = 3;
    /// <summary>The leave order is offered this many times so that several aristocrats can head for it.</summary>
    public const int LeaveOffers = 6;

    public StateCarriageBackFree(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBFEntering(PackFSMData lists, IntPtr handle)
    {
        // The base call has to come first, because it sets animIndex and a random showTime that
        // are replaced below.
        base.DoBFEntering(lists, handle);
        ref var p = ref Records.Of(handle);
        p.animIndex = 2;
        p.renderTime = 0;
        p.showTime = WaitTime;
        var order = ObjectPool.Instance.PopObjectByType<QuestData>();
        // The ID lets the driving-off state withdraw the order again with RemoveQuestData.
        order.focursID = p.ID;
        order.questType = QuestType.AristocracyLeave;
        order.priority = DefineValue.QuestPriority3;
        order.pos = new System.Numerics.Vector3(p.pos.c0.X, 0, 0);
        order.type = p.type;
        order.typeName = nameof(EntityCarriageBack);
        order.methodName = "CarriageLeave";
        order.action = (entity as EntityCarriageBack)?.CarriageLeaveAction;
        for (int i = 0; i < LeaveOffers; i++) QuestManager.Instance.AddDataToQuestDic(order);
    }

    public override void DoAct(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            int before = p.curTime++;
            // The value in before is the count ahead of this step: 0, 100 and 200 pass, while 300
            // fails because curTime is then 301.
            if (before % 100 == 0 && p.curTime < 300) SetDown(in p);
        }
    }

    private void SetDown(in PackPixelData carriage)
    {
        var r = ObjectPool.Instance.PopObjectByType<PackEntityData>();
        r.type = PixelType.Aristocracy;
        r.pixelType = PixelType.RoleNor2 + _random.NextInt(0, 5);
        r.hp = 100;
        r.moveThod = MoveMethod.Role;
        r.toType = PixelType.NPC;
        r.targetPixelType = PixelType.NPC;
        r.depth = DefineValue.DepthRole;
        r.entityType = EntityType.NPC;
        r.dir = new System.Numerics.Vector2(1, 1);
        r.pos = new System.Numerics.Vector3(carriage.pos.c0.X, 0, 0);
        r.isPixelMap = 1;
        IntPtr aristocrat = PixelContainer.Instance.AddRoleDic(r);
        ObjectPool.Instance.PushObjectByType(r);
        // A zero handle has no record to write to, so the target x is set only when a handle came
        // back.
        if (aristocrat != IntPtr.Zero) Records.Of(aristocrat).pos.c1.X = _random.NextInt(0, 1000);
    }

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            // With showTime 4000 the carriage leaves when curTime reaches 4001, or sooner once
            // renderTime is 3.
            if (p.curTime <= p.showTime && p.renderTime < Passengers) continue;
            fsm.PerformTransition(this, Transition.MoveToTarget, lists, i);
            i--;
        }
    }
}
