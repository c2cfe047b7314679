namespace Varnelo;

/// <summary>The wandering goddess at rest; after 15000 steps about the realm she becomes the reward chest again.</summary>
public unsafe class StateGoddessNorFree : StateCharacterFree
{
    public const int WanderLife = 15000;

    public StateGoddessNorFree(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBFEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBFEntering(lists, handle);
        var p = (PackPixelData*)handle;
        p->showTime = _random.NextInt(DefineValue.GoddessFreeTime, 2 * DefineValue.GoddessFreeTime);
        p->animIndex = 3;
    }

    public override void Reason(PackFSMData lists)
    {
        var list = lists.GetList(stateID);
        for (int i = 0; i < list->Length; i++)
        {
            IntPtr handle = list->Ptr[i];
            var p = (PackPixelData*)handle;
            if (p->curTime > p->showTime)
            {
                fsm.PerformTransition(this, Transition.Wander, lists, i);
                i--;
            }
            else if (p->renderTime++ > WanderLife)
            {
                ChangeType(list, ref i, handle, PixelType.GoddessChest);
            }
        }
    }
}
