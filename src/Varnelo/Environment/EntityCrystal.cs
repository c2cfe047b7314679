namespace Varnelo;

/// <summary>Crystals waiting to be carried.</summary>
public unsafe class EntityCrystal : Entity
{
    public EntityCrystal()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateCrystalFree(fsm) { entity = this });
    }
}
