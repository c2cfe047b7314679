/*
 * Keeps two numbers per tree: curTime as the clock and renderTime as the fruit left to order.
 * Entering sets the full count; DoAct ticks the clock and posts the orders through the entity.
 */
namespace Varnelo;

/// <summary>The apple tree's free state: every 5000 steps one picking order per fruit on the tree.</summary>
public class StateEnvironmentAppleTreeFree : StateBuildingDefaultFree
{
    public const int Fruits = 7;
    public const int PickingInterval = 5000;

    public StateEnvironmentAppleTreeFree(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBFEntering(IntPtr handle) => Records.Of(handle).renderTime = Fruits;

    public override void DoAct(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        var tree = entity as EntityEnvironmentAppleTree;
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            if (++p.curTime % PickingInterval != 0) continue;
            // Counts down to zero, so the next interval orders only fruit that CreateItem has
            // since added back.
            for (; p.renderTime > 0; p.renderTime--) tree?.PostPicking(p);
        }
    }
}
