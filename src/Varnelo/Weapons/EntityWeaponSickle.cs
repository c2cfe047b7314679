namespace Varnelo;

/// <summary>The sickle (the bunny girl's ears).</summary>
public unsafe class EntityWeaponSickle : EntityDynamic
{
    public EntityWeaponSickle()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        var unheld = new StateWeaponDefault(fsm) { entity = this };
        unheld.AddTransition(Transition.Free, StateID.Free);
        fsm.AddState(unheld);
        fsm.AddState(new StateWeaponFree(fsm) { entity = this });
    }
}
