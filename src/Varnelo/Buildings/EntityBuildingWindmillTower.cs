/*
 * Sets up the tower with one free state, and extends the farmstead by placing plots or a dish at a
 * distance set by the tower's level.
 */
using System.Numerics;

namespace Varnelo;

/// <summary>The windmill tower, the farmstead: every level adds two field plots, every sixth a collection dish.</summary>
public class EntityBuildingWindmillTower : EntityStatic
{
    public EntityBuildingWindmillTower()
    {
        type = PixelType.BuiildingWindmillTower;
        depth = DefineValue.DepthStaticEnvironment;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateBuildingWindmillTowerFree(fsm) { entity = this });
    }

    public override void FocusUpExtra(IntPtr worker)
    {
        var towerHandle = PixelContainer.Instance.GetIntPtrByKey(Records.Of(worker).focusID);
        if (towerHandle == IntPtr.Zero) return;
        ref var tower = ref Records.Of(towerHandle);
        int a = tower.level;
        // Each level shifts the spot 128 to the right: level 1 puts plots at 292 and 356 from the
        // tower, level 2 at 420 and 484. Level 6 gets a dish at 960 in place of plots.
        float x = tower.pos.c0.X + 100 + 128 * a;
        if (a % 6 != 0)
        {
            StateBuildingWindmillTowerFree.SpawnPlot(x + 64);
            StateBuildingWindmillTowerFree.SpawnPlot(x + 128);
        }
        else
        {
            StateBuildingWindmillTowerFree.SpawnDish(new Vector3(x + 92, tower.pos.c0.Y, tower.pos.c0.Z), DefineValue.DepthBuildingTree);
        }
    }
}
