namespace Varnelo.Drivers;

// Lives outside the game namespace: a type called Environment there would hide System.Environment
// from every file of the game.

/// <summary>Driver of scenery (trees, animals, weather): moved, gridded and hit-tested like characters.</summary>
public unsafe class Environment : MonoCharacter
{
    public Environment() => kRoleTemPlate = EntityType.Environment;

    public override string GetPrefabName(IntPtr handle)
    {
        int t = ((PackPixelData*)handle)->pixelType;
        if (t >= 90000 && t <= 90006) return "Tree";
        if (t >= 80101 && t <= 80102) return "Animal2";
        return null;
    }
}
