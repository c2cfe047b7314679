/*
 * Builds a farm around a newborn tower by spawning a collection dish, a row of field plots and a
 * workbench, placed by offsets from the tower's X. The work hangs on DoBFEntering, so it runs once
 * at birth and the per-step pass stays the base one.
 */
using System.Numerics;

namespace Varnelo;

/// <summary>The farmstead's free state: a tower born into the world lays out its farm.</summary>
public class StateBuildingWindmillTowerFree : StateBuildingDefaultFree
{
    public StateBuildingWindmillTowerFree(FSMSystem fsm) : base(fsm)
    {
        // Replaces the building depth the base constructor has just set.
        eventData.depth = DefineValue.DepthStaticEnvironment;
    }

    public override void DoBFEntering(IntPtr handle)
    {
        ref var p = ref Records.Of(handle);
        Vector3 at = p.pos.c0;
        SpawnDish(new Vector3(at.X + 200, at.Y, at.Z), DefineValue.DepthEnvironmentFornt);
        // Two plots per level, 64 apart: level 2 gives four, at 312, 376, 440 and 504 from the
        // tower; level 0 gives none.
        for (int j = 0; j < 2 * p.level; j++)
            SpawnPlot(at.X + 312 + 64 * j);

        var r = Request();
        r.type = PixelType.BuildingWorkbench;
        r.pixelType = PixelType.BuildingWorkbench;
        r.depth = DefineValue.DepthBuilding;
        r.entityType = EntityType.CharacterBuilding;
        r.moveThod = MoveMethod.Building;
        r.dir = new Vector2(1, 1);
        // Ties the bench to this tower's record; the dish and plots get no parent.
        r.parentID = p.ID;
        r.isPixelMap = 1;
        r.pos = new Vector3(at.X - 200, at.Y, at.Z);
        Spawn(r);
    }

    public static void SpawnDish(Vector3 at, int depth)
    {
        var r = Request();
        r.type = PixelType.BuildingCollectionDish;
        r.pixelType = PixelType.BuildingCollectionDish;
        r.moveThod = MoveMethod.Building;
        r.depth = depth;
        r.entityType = EntityType.StaticEnvironment;
        r.dir = new Vector2(1, 1);
        r.isPixelMap = 1;
        r.pos = at;
        Spawn(r);
    }

    /// <summary>
    /// Takes only X, as plots lie at height 0 whatever the tower's own Y.
    /// </summary>
    public static void SpawnPlot(float x)
    {
        var r = Request();
        r.type = PixelType.EnvironmentFieldGrid;
        r.pixelType = PixelType.EnvironmentFieldGrid;
        r.level = 1;
        r.depth = DefineValue.DepthBuilding;
        r.entityType = EntityType.CharacterBuilding;
        r.moveThod = MoveMethod.Building;
        r.dir = new Vector2(1, 1);
        r.isPixelMap = 1;
        r.pos = new Vector3(x, 0, 0);
        Spawn(r);
    }
}
