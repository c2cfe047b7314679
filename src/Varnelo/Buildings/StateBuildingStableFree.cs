/*
 * Runs a carriage timer on each stable record's curTime and spawns a visitor carriage whenever it
 * comes due.
 */
using System.Numerics;

namespace Varnelo;

/// <summary>The stable's free state: a carriage of visitors on the first step and every 5000 steps after.</summary>
public class StateBuildingStableFree : StateBuildingDefaultFree
{
    public StateBuildingStableFree(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoAct(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            // Tested before the increment, so a record at 0 sends a carriage on its first step.
            if (p.curTime % DefineValue.CarriageTime == 0) SendCarriage();
            p.curTime++;
        }
    }

    private static void SendCarriage()
    {
        var r = Request();
        r.type = PixelType.CarriageCome;
        r.pixelType = PixelType.CarriageCome;
        r.hp = 100;
        r.level = 1;
        r.depth = DefineValue.DepthRole;
        r.entityType = EntityType.NPC;
        r.moveThod = MoveMethod.Role;
        r.dir = new Vector2(1, 1);
        // The carriage starts at a fixed X, whichever stable sent it and wherever that stable
        // stands.
        r.pos = new Vector3(2500, 0, 0);
        r.isPixelMap = 1;
        Spawn(r);
    }
}
