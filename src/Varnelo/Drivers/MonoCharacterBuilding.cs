namespace Varnelo;

/// <summary>
/// Driver of the realm's buildings. Buildings are gridded (so they can be found and hit) but test no
/// hits themselves; an assembling building is moved until its pixels have settled and then left alone.
/// </summary>
public unsafe class MonoCharacterBuilding : MonoCharacter
{
    /// <summary>Steps after which a building's pixels have settled on their places.</summary>
    public const int SettleSteps = 200;

    public MonoCharacterBuilding() => kRoleTemPlate = EntityType.CharacterBuilding;

    protected override string ParentName => "NormalBuilding";

    protected override void FixedUpdate()
    {
        ReadCamera();
        AddToGridPerFrame();
        UpdateMotion();
        UpdateTemp();
    }

    public override void ResetBornData(IntPtr handle)
    {
        base.ResetBornData(handle);
        ((PackPixelData*)handle)->curTime = 0;
    }

    public override void UpdateMotion()
    {
        lens.Clear();
        offsets.Clear();
        int count = 0;
        for (int i = 0; i < updatingList.Length; i++)
        {
            var r = (PackPixelData*)updatingList[i];
            if (r->moveMethod == MoveMethod.Building && r->renderTime++ > SettleSteps)
            {
                updatingList.RemoveAt(i);
                i--;
                continue;
            }
            int len = r->curPixelIndex < 0 ? 0 : r->curPixelIndex;
            lens.Add(len);
            offsets.Add(r->visIndex);
            count += len;
        }
        RunMotion(count);
    }
}
