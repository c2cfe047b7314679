namespace Varnelo;

/// <summary>The fireball staff.</summary>
public unsafe class EntityWeaponFireBallStaff : EntityDynamic
{
    public EntityWeaponFireBallStaff()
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
