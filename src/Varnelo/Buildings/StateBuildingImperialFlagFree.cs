namespace Varnelo;

/// <summary>The flag's free state: a flag born into the world sets the realm's level cap.</summary>
public unsafe class StateBuildingImperialFlagFree : StateBuildingDefaultFree
{
    public StateBuildingImperialFlagFree(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBFEntering(IntPtr handle)
    {
        DataManager.Instance.BuildingData.MajorCityLevel = ((PackPixelData*)handle)->level;
    }
}
