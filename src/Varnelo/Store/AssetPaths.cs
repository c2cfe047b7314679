namespace Varnelo;

/// <summary>Placeholder until the path table lands: no paths.</summary>
public static class AssetPaths
{
    public const int Count = 92;
    public const string BuildingsAtlas = "图集/建筑图集";
    public static void Fill(Action<int, string> add) { }
}
