namespace Varnelo;

/// <summary>
/// The wandering goddess strolling; her time in the realm keeps counting. Like the chest she turns
/// inward at the realm's ends: with no hit to fear she would otherwise drift past the rampart and take
/// whole raids on herself.
/// </summary>
public unsafe class StateGoddessNorWander : StateCharacterWander
{
    public StateGoddessNorWander(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBFEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBFEntering(lists, handle);
        var p = (PackPixelData*)handle;
        p->animIndex = 4;
        StateGoddessChestWander.TurnInward(p);
    }

    public override void DoAct(PackFSMData lists)
    {
        var list = lists.GetList(stateID);
        for (int i = 0; i < list->Length; i++)
        {
            var p = (PackPixelData*)list->Ptr[i];
            p->pos.c0.X += p->dir.X * DefineValue.CharacterWander;
            p->curTime++;
            p->renderTime++;
        }
    }
}
