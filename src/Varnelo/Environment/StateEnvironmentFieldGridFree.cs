using System.Numerics;

namespace Varnelo;

/// <summary>A field plot: plants a random crop a while after birth or after each harvest.</summary>
public class StateEnvironmentFieldGridFree : StateBuildingDefaultFree
{
    /// <summary>First look of each crop kind: rice, pumpkin, corn, carrot, tomato; ripe at first + 3.</summary>
    public static readonly int[] CropKinds =
    {
        PixelType.EnvironmentCropRice1, PixelType.EnvironmentCropPumpkin1, PixelType.EnvironmentCorn1,
        PixelType.EnvironmentCarrot1, PixelType.EnvironmentTomato1,
    };

    public StateEnvironmentFieldGridFree(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBFEntering(IntPtr handle)
    {
        Records.Of(handle).showTime = DefineValue.EnvironmentCropTimeMin + _random.NextInt(0, DefineValue.EnvironmentCropTimeMax - DefineValue.EnvironmentCropTimeMin);
    }

    public override void DoAct(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            p.curTime++;
            p.renderTime++;
            // The kind is drawn every step, planted or not.
            int first = CropKinds[_random.NextInt(0, CropKinds.Length)];
            if (p.curTime != p.showTime) continue;
            var r = Request();
            r.type = PixelType.EnvironmentCropRice;
            r.pixelType = first;
            r.targetPixelType = first + 3;
            r.depth = DefineValue.DepthBuilding;
            r.pos = p.pos.c0;
            r.entityType = EntityType.Weapon;
            r.dir = new Vector2(1, 0);
            r.moveThod = MoveMethod.Environment;
            r.parentID = p.ID;
            Spawn(r);
        }
    }
}
