using Varnelo.Engine.Scenes;

namespace Varnelo;

/// <summary>
/// Stands in for the publisher's login screen: there is no account or compliance check on the
/// desktop, so the player is let in on the first frame.
/// </summary>
public sealed class LocalLogin : SceneComponent
{
    public bool entered { get; private set; }

    protected override void Start()
    {
        if (entered) return;
        entered = true;
        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<GameStartEventData>());
    }
}
