using Varnelo.Engine;
using Varnelo.Engine.App;
using Varnelo.Engine.Backends;
using Varnelo.Engine.Scenes;

namespace Varnelo.Tests.Platform;

/// <summary>
/// The login screen alone in a headless scene over a scripted platform: the game starts it asks
/// for are counted, the log is captured (without the set-up line), and the platform is forgotten at the end.
/// </summary>
public sealed class LoginWorld : TestWorld
{
    public readonly ScriptedPlatform platform = new();
    public int gameStarts;
    private Scene _scene;
    public LoginScene login;

    public LoginWorld() : base("login", keep: l => !l.StartsWith("platform:")) => GameSDKManager.Use(platform);

    /// <summary>Builds a fresh scene with the login screen and runs its first frame (a new start of the screen).</summary>
    public LoginScene Open()
    {
        _scene?.Dispose();
        World.Reset();
        EventManager.AddListener<GameStartEventData>(_ => gameStarts++);
        _scene = new Scene("Login");
        var loop = new GameLoop(new NullBackend(), _scene);
        login = _scene.CreateObject("Main").AddComponent(GameScene.LoginScreen(_scene.CreateObject("UI")));
        loop.RunSteps(1);
        return login;
    }

    public void Press() => login.btn.onClick();

    protected override void BeforeReset()
    {
        _scene?.Dispose();
        GameSDKManager.Use(null);
    }
}
