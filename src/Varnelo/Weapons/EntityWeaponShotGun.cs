namespace Varnelo;

/// <summary>The shotgun.</summary>
public unsafe class EntityWeaponShotGun : EntityDynamic
{
    public EntityWeaponShotGun()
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
