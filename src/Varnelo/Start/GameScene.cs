using Varnelo.Engine.Scenes;
using Varnelo.Engine.UI;

namespace Varnelo;

/// <summary>
/// The game's scene file: the components of the game scene, in the order they are created (and so
/// the order of their lifecycle calls).
/// </summary>
public static class GameScene
{
    public static void Build(Scene scene)
    {
        var joystickObject = scene.CreateObject("Joystick");
        joystickObject.AddUI(new Joystick());
        joystickObject.SetActive(false);

        var game = scene.CreateObject("Main");
        var main = game.AddComponent<Main>();
        main.joystick = joystickObject;
        game.AddComponent<WorldStep>();

        game.AddComponent<Setting>();
        // The login stand-in comes last: it lets the player in once everything above is enabled.
        game.AddComponent<LocalLogin>();

        WorldSummary.Install();
    }
}
