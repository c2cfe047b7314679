namespace Varnelo;

/// <summary>Driver of NPCs: drawn and placed, but never moved, entered in a grid or hit-tested.</summary>
public class MonoNPC : MonoCharacter
{
    public MonoNPC() => kRoleTemPlate = EntityType.NPC;

    protected override void FixedUpdate()
    {
        instanceAnim.RefreshData(indexs);
        ReadCamera();
        UpdateTemp();
    }
}
