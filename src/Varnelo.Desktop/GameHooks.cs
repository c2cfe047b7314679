using Varnelo.Engine.Scenes;

namespace Varnelo.Desktop;

/// <summary>The game-assembly entry points the program calls.</summary>
internal static class GameHooks
{
    public static void BuildScene(Scene scene) => Varnelo.GameScene.Build(scene);

    /// <summary>The autoplayer's hands on the loop's input.</summary>
    public static void Autoplay(Scene scene, Varnelo.Engine.GameLoop loop) => loop.player = Varnelo.Autoplayer.Attach(scene).Feed;

    /// <summary>Picks the platform provider before the scene is built.</summary>
    public static void UsePlatform(string name) =>
        Varnelo.GameSDKManager.Use(name == "local" ? new Varnelo.LocalPlatform() : new Varnelo.ScriptedPlatform());

    public static void SaveOnClose() => Varnelo.GameScene.SaveOnClose();

    /// <summary>Waits for a save still being written and reports it (before the summary tells <c>savedFiles</c>).</summary>
    public static void SettleSave() => Varnelo.SaveFiles.Settle();

    /// <summary>The data folder cannot be written: the game runs without saving and the window says so.</summary>
    public static void PlayWithoutSaving(string folder)
    {
        Varnelo.SaveFiles.ReadOnly = true;
        Varnelo.SaveFiles.Tell($"The data folder {folder} cannot be written: this game is not saved.", bad: true);
    }

    public static int ContactSheet(string path) => Varnelo.Content.ContentTools.ContactSheet(path);

    public static int Tour(Varnelo.Engine.Backends.IBackend backend, string folder) => Varnelo.Tour.Run(backend, folder);

    public static int CheckAssets() => Varnelo.Content.ContentTools.CheckAssets();
}
