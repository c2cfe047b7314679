namespace Varnelo;

/// <summary>The rifle.</summary>
public unsafe class EntityWeaponRifle : EntityDynamic
{
    public EntityWeaponRifle()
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
