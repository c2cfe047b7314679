namespace Varnelo;

/// <summary>
/// The wandering goddess strolling; her time in the realm keeps counting. Like the chest she turns
/// inward at the realm's ends: with no hit to fear she would otherwise drift past the rampart and take
/// whole raids on herself.
/// </summary>
public class StateGoddessNorWander : StateCharacterWander
{
    public StateGoddessNorWander(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBFEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBFEntering(lists, handle);
        ref var p = ref Records.Of(handle);
        p.animIndex = 4;
        StateGoddessChestWander.TurnInward(ref p);
    }

    public override void DoAct(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            p.pos.c0.X += p.dir.X * DefineValue.CharacterWander;
            p.curTime++;
            p.renderTime++;
        }
    }
}
