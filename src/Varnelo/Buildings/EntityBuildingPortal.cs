namespace Varnelo;

/// <summary>
/// The portal pair. Walking characters ask it for the portal nearest to them (entrance, pos c2) and
/// the one nearest to their target (exit, pos c3); with no pair both stay equal and are ignored.
/// </summary>
public class EntityBuildingPortal : EntityStatic
{
    public EntityBuildingPortal()
    {
        type = PixelType.BuildingPortal;
        depth = DefineValue.DepthBuilding;
        MakeFSM();
        EventManager.AddListener<GetPortalData>(OnGetPortalData);
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateBuildingPortalFree(fsm) { entity = this });
    }

    public void OnGetPortalData(GetPortalData e)
    {
        if (e.roleIntPtr == IntPtr.Zero) return;
        ref var role = ref Records.Of(e.roleIntPtr);
        role.pos.c2.X = float.MaxValue;
        role.pos.c3.X = float.MaxValue;
        float x = role.pos.c0.X, target = role.pos.c1.X;
        ref var list = ref packFsmData.List(StateID.Free);
        for (int i = 0; i < list.Length; i++)
        {
            ref var portal = ref Records.Of(list[i]);
            var at = portal.pos.c0;
            if (MathF.Abs(at.X - x) < MathF.Abs(role.pos.c2.X - x)) role.pos.c2 = at;
            if (MathF.Abs(at.X - target) < MathF.Abs(role.pos.c3.X - target)) role.pos.c3 = at;
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        EventManager.RemoveListener<GetPortalData>(OnGetPortalData);
    }
}
