/*
 * Gives a newborn workbench its tool stand, 85 to the left at the same height, then announces the
 * bench through BroadcastLevel and zeroes its showTime.
 */
using System.Numerics;

namespace Varnelo;

/// <summary>The workbench's free state: a bench born into the world sets up its tool stand.</summary>
public class StateBuildingWorkbenchFree : StateBuildingDefaultFree
{
    public StateBuildingWorkbenchFree(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBFEntering(IntPtr handle)
    {
        ref var p = ref Records.Of(handle);
        var r = Request();
        r.type = PixelType.ToolShowStand;
        r.pixelType = PixelType.ToolShowStand;
        r.moveThod = MoveMethod.Role;
        r.depth = DefineValue.DepthEnvironmentFornt;
        r.entityType = EntityType.CharacterBuilding;
        r.dir = new Vector2(1, 0);
        r.isPixelMap = 1;
        r.pos = new Vector3(p.pos.c0.X - 85, p.pos.c0.Y, p.pos.c0.Z);
        Spawn(r);
        // Passes the bench's own handle, not the stand's, since the level listeners want is the
        // bench's.
        BroadcastLevel(handle);
        p.showTime = 0;
    }
}
