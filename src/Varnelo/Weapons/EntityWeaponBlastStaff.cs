namespace Varnelo;

/// <summary>The blast staff.</summary>
public unsafe class EntityWeaponBlastStaff : EntityDynamic
{
    public EntityWeaponBlastStaff()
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
