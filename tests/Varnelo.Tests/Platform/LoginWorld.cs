using Varnelo.Engine;
using Varnelo.Engine.App;
using Varnelo.Engine.Backends;
using Varnelo.Engine.Scenes;

namespace Varnelo.Tests.Platform;

/// <summary>
/// The login screen alone in a headless scene over a scripted platform: the game starts it asks
/// for are counted, the log is captured (without the set-up line), and the platform is forgotten at the end.
/// </summary>
public sealed class LoginWorld : IDisposable
{
    public readonly ScriptedPlatform platform = new();
    public readonly List<string> Lines = new();
    public int gameStarts;
    private readonly Action<string> _sink;
    private Scene _scene;
    public LoginScene login;

    public LoginWorld()
    {
        World.Reset();
        Log.Console = false;
        _sink = l => { if (!l.StartsWith("platform:")) lock (Lines) Lines.Add(l); };
        Log.AddSink(_sink);
        GameSDKManager.Use(platform);
    }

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

    public void Dispose()
    {
        _scene?.Dispose();
        Log.RemoveSink(_sink);
        GameSDKManager.Use(null);
        World.Reset();
    }
}
