using Varnelo.Engine.Scenes;

namespace Varnelo;

/// <summary>
/// Runs the behaviours once per fixed step. The camera controller takes this over (it moves the
/// avatar right after the store's step); until it exists the world still lives.
/// </summary>
public sealed class WorldStep : SceneComponent
{
    protected override void FixedUpdate() => PixelContainer.Instance.Update();
}
