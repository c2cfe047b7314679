namespace Varnelo;

/// <summary>The sword flags raised as the realm grows.</summary>
public class EntityBuildingSwordFlag : EntityStatic
{
    public EntityBuildingSwordFlag()
    {
        type = PixelType.BuildingSwordFlag;
        depth = DefineValue.DepthBuilding;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateBuildingSwordFlagFree(fsm) { entity = this });
    }
}
