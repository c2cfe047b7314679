/*
 * Entering doubles the shared incomeRate and readies the drop list; Act then moves the rain with
 * the camera and adds one drop per step until the list is full. Reason compares the counter Act
 * advances with showTime, and on expiry resets the income rate and removes the record.
 */
using System.Numerics;
using Varnelo.Engine.Collections;

namespace Varnelo;

/// <summary>
/// Rain: 11000 steps of drops falling around the camera, the realm's income doubled while it lasts.
/// </summary>
public class StateWeatherSpringFree : FSMState
{
    public const int MaxDrops = 400;

    public StateWeatherSpringFree(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.Free;
        eventData.depth = DefineValue.DepthRole;
    }

    public override void DoBeforeEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBeforeEntering(lists, handle);
        ref var p = ref Records.Of(handle);
        DataManager.Instance.BuildingData.incomeRate *= 2;
        p.curTime = 0;
        p.showTime = DefineValue.RainTime;
        // A list the record already holds is emptied and reused instead of allocating another.
        if (p.parentPos.IsCreated) p.parentPos.Clear();
        else p.parentPos = new NativeList<Float3x2>(MaxDrops);
    }

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            IntPtr handle = list[i];
            ref var p = ref Records.Of(handle);
            if (p.showTime >= p.curTime) continue;
            // Assigned rather than halved: the rate is 1 afterwards, whatever it was before.
            DataManager.Instance.BuildingData.incomeRate = 1;
            RemoveSelf(handle, ref list, ref i, false);
        }
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        ref var list = ref lists.List(stateID);
        float camX = lists.camPos.X;
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            int r1 = _random.NextInt(-3000, 3000);
            int r2 = _random.NextInt(-100, 100);
            // A rain restored from a save has no drop list yet.
            if (!p.parentPos.IsCreated) p.parentPos = new NativeList<Float3x2>(MaxDrops);
            if (p.parentPos.Length < MaxDrops)
            {
                var at = p.pos.c0;
                // c0 is the drop's start at the rain's height and c1 its end at Y 0, slanted by
                // r2. With at.X = 500, r1 = -200 and r2 = 30 it runs from X 300 to 330.
                p.parentPos.Add(new Float3x2 { c0 = new Vector3(at.X + r1, at.Y, at.Z), c1 = new Vector3(at.X + r1 + r2, 0, at.Z) });
            }
            p.pos.c0.X = camX;
            p.curTime++;
            // The old value is tested, so renderTime reaches 351 and the next step puts it back to
            // 50; the range below 50 is passed only once.
            if (p.renderTime++ > 350)
            {
                p.renderTime = 50;
                p.pos.c0.X = camX;
            }
        }
    }
}
