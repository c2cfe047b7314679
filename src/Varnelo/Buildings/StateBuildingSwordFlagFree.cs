using System.Numerics;
using Varnelo.Engine.App;

namespace Varnelo;

/// <summary>Raises a sword flag at imperial-flag level 10 and a second at 20; flags are never taken down.</summary>
public unsafe class StateBuildingSwordFlagFree : FSMState
{
    public StateBuildingSwordFlagFree(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.Free;
        eventData.depth = DefineValue.DepthBuilding;
    }

    public static int Wanted(int majorCityLevel) => majorCityLevel < 30 ? majorCityLevel / 10 : 2;

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        int n = Wanted(DataManager.Instance.BuildingData.MajorCityLevel);
        var list = lists.GetList(stateID);
        while (list->Length < n)
        {
            float x = n == 1 ? -75 : 75;
            Log.Info(x.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var r = ObjectPool.Instance.PopObjectByType<PackEntityData>();
            r.type = PixelType.BuildingSwordFlag;
            r.pixelType = PixelType.BuildingSwordFlag;
            r.depth = DefineValue.DepthBuilding;
            r.entityType = EntityType.CharacterBuilding;
            r.moveThod = MoveMethod.Building;
            r.dir = new Vector2(1, 0);
            r.pos = new Vector3(x, 100, 0);
            r.isPixelMap = 1;
            int before = list->Length;
            PixelContainer.Instance.AddRoleDic(r);
            ObjectPool.Instance.PushObjectByType(r);
            // A flag that did not join this list would make the loop spin forever.
            if (list->Length == before) break;
        }
    }
}
