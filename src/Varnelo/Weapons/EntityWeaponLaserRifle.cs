namespace Varnelo;

/// <summary>The laser rifle.</summary>
public unsafe class EntityWeaponLaserRifle : EntityDynamic
{
    public EntityWeaponLaserRifle()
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
