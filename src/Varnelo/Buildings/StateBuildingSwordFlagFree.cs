using System.Numerics;
using Varnelo.Engine.App;
using Varnelo.Engine.Collections;

namespace Varnelo;

/// <summary>Raises a sword flag at imperial-flag level 10 and a second at 20; flags are never taken down.</summary>
public class StateBuildingSwordFlagFree : FSMState
{
    public StateBuildingSwordFlagFree(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.Free;
        eventData.depth = DefineValue.DepthBuilding;
    }

    public static int Wanted(int majorCityLevel) => majorCityLevel < 30 ? majorCityLevel / 10 : 2;

    /// <summary>The two flag places, the first raised first.</summary>
    public const float FirstX = -75, SecondX = 75;

    // Parsed with the state, not when the first flag goes up.
    private readonly System.Text.CompositeFormat _flagLine = System.Text.CompositeFormat.Parse("{0}");

    /// <summary>
    /// The first place no standing flag holds: a flag raised beside one already standing (two at once
    /// after a load, or one replacing a lost flag) must not stand on top of it.
    /// </summary>
    public static float FreePlace(in NativeList<IntPtr> flags)
    {
        for (int i = 0; i < flags.Length; i++)
            if (Records.Of(flags[i]).pos.c0.X < 0) return SecondX;
        return FirstX;
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        int n = Wanted(DataManager.Instance.BuildingData.MajorCityLevel);
        ref var list = ref lists.List(stateID);
        while (list.Length < n)
        {
            float x = FreePlace(list);
            Log.Info(_flagLine, (int)x); // the places are whole numbers; the line reads as the float's text did
            var r = ObjectPool.Instance.PopObjectByType<PackEntityData>();
            r.type = PixelType.BuildingSwordFlag;
            r.pixelType = PixelType.BuildingSwordFlag;
            r.depth = DefineValue.DepthBuilding;
            r.entityType = EntityType.CharacterBuilding;
            r.moveThod = MoveMethod.Building;
            r.dir = new Vector2(1, 0);
            r.pos = new Vector3(x, 100, 0);
            r.isPixelMap = 1;
            int before = list.Length;
            PixelContainer.Instance.AddRoleDic(r);
            ObjectPool.Instance.PushObjectByType(r);
            // A flag that did not join this list would make the loop spin forever.
            if (list.Length == before) break;
        }
    }
}
