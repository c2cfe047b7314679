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

    protected override bool CountsRealmTime => true;
}
