namespace Varnelo;

/// <summary>Nothing spawns plain trees; registered so its code has a behaviour.</summary>
public class EntityEnvironmentNormalTree : EntityStatic
{
    public EntityEnvironmentNormalTree()
    {
        type = PixelType.EnvironmentTree;
        depth = DefineValue.DepthRole;
        MakeFSM();
    }
}
