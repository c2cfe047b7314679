/*
 * Each house counts its own steps in curTime and releases rabbits and deer at two fixed periods
 * through Release. Both kinds raise the one DeerCount in BuildingData, which also decides whether
 * a house's clock runs.
 */
using System.Numerics;

namespace Varnelo;

/// <summary>The deer house's clock: it stands still while the countryside is full.</summary>
public class StateStaticEnvironmentDeerHouseFree : StateBuildingDefaultFree
{
    public StateStaticEnvironmentDeerHouseFree(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoAct(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        var data = DataManager.Instance.BuildingData;
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            // Skipping before the increment freezes curTime, so the house later resumes at the
            // same point in its periods.
            if (data.DeerCount >= DefineValue.AnimalMaxCount) continue;
            int c = p.curTime++;
            if (c % DefineValue.AnimalRabbitBornTime == 0)
            {
                Release(p, PixelType.AnimalRabbit, 20, 5, _random.NextInt(-500, 500));
                data.DeerCount++;
            }
            // The shift by one holds the first deer back for a full period, while a rabbit comes
            // at c = 0. If both periods were 100, rabbits would come at c = 0, 100, 200 and deer
            // at 99, 199.
            if ((c + 1) % DefineValue.AnimalDeerlBornTime == 0)
            {
                Release(p, PixelType.AnimalDeer, 100, 20, _random.NextInt(-30, 30));
                data.DeerCount++;
            }
        }
    }

    private static void Release(in PackPixelData house, int kind, int hp, int coins, int dx)
    {
        var r = Request();
        r.type = kind;
        r.pixelType = kind;
        r.hp = hp;
        r.fallingCoin = coins;
        r.pos = new Vector3(house.pos.c0.X + dx, 0, 0);
        r.entityType = EntityType.Environment;
        r.depth = DefineValue.DepthRole;
        r.moveThod = MoveMethod.Role;
        r.dir = house.dir;
        r.isPixelMap = 1;
        Spawn(r);
    }
}
