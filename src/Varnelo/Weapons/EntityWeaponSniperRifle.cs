namespace Varnelo;

/// <summary>The sniper rifle.</summary>
public unsafe class EntityWeaponSniperRifle : EntityDynamic
{
    public EntityWeaponSniperRifle()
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
