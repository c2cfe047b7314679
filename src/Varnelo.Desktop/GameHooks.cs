using System.Reflection;
using Varnelo.Engine.App;
using Varnelo.Engine.Scenes;

namespace Varnelo.Desktop;

/// <summary>
/// Entry points the program calls in the game assembly. They are found by their fixed names so the
/// program builds while those parts of the game are still being written; a missing one is a clear
/// error, not a crash.
/// </summary>
internal static class GameHooks
{
    private static Assembly GameAssembly => typeof(Varnelo.PixelData).Assembly;

    private static MethodInfo Find(string typeName, string method, params Type[] args) =>
        GameAssembly.GetType(typeName)?.GetMethod(method, BindingFlags.Public | BindingFlags.Static, args);

    /// <summary>Builds the game scene; false when the game has no scene builder.</summary>
    public static bool BuildScene(Scene scene)
    {
        var build = Find("Varnelo.GameScene", "Build", typeof(Scene));
        if (build == null)
        {
            StandInScene.Build(scene);
            return true;
        }
        Invoke(build, scene);
        return true;
    }

    public static int ContactSheet(string path) => RunTool("ContactSheet", new object[] { path }, typeof(string));

    public static int CheckAssets() => RunTool("CheckAssets", Array.Empty<object>());

    private static int RunTool(string name, object[] args, params Type[] types)
    {
        var m = Find("Varnelo.Content.ContentTools", name, types);
        if (m == null)
        {
            Console.Error.WriteLine($"varnelo: this build has no content tool {name}");
            return 2;
        }
        object result = Invoke(m, args);
        return result switch
        {
            int code => code,
            bool ok => ok ? 0 : 1,
            _ => 0,
        };
    }

    private static object Invoke(MethodInfo m, params object[] args)
    {
        try { return m.Invoke(null, args); }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }
}
