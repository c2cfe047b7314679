namespace Varnelo;

/// <summary>
/// The deer house at the far end of the realm: it releases a rabbit every 500 steps and a deer
/// every 2000, while fewer than 30 wild animals live.
/// </summary>
public class EntityStaticEnvironmentDeerHouse : Entity
{
    public EntityStaticEnvironmentDeerHouse()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
        EventManager.AddListener<DieEventData>(OnDie);
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateStaticEnvironmentDeerHouseFree(fsm) { entity = this });
    }

    private void OnDie(DieEventData e)
    {
        if (e.intPtr == IntPtr.Zero) return;
        ref var p = ref Records.Of(e.intPtr);
        if (p.pixelType != PixelType.AnimalDeer && p.pixelType != PixelType.AnimalRabbit) return;
        DataManager.Instance.BuildingData.DeerCount--;
    }

    public override void Dispose()
    {
        base.Dispose();
        EventManager.RemoveListener<DieEventData>(OnDie);
    }
}
