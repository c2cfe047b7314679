namespace Varnelo;

/// <summary>Placeholder until the registry lands: registers no behaviour.</summary>
public static class BehaviourRegistry
{
    public const int Count = 85;
    public static void Fill(Action<int, Entity> register) { }
}
