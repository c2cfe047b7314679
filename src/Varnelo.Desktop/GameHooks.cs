using System.Reflection;
using Varnelo.Engine.App;
using Varnelo.Engine.Scenes;

namespace Varnelo.Desktop;

/// <summary>
/// Entry points the program calls in the game assembly. The content tools are found by their fixed
/// names (`Varnelo.Content.ContentTools` or `Varnelo.Tools.ContentTools`, static `ContactSheet(string)`
/// and `CheckAssets()`, returning an exit code or success flag), so the program builds while they are
/// being written; a missing one is a clear error, not a crash.
/// </summary>
internal static class GameHooks
{
    private static Assembly GameAssembly => typeof(Varnelo.PixelData).Assembly;

    private static MethodInfo Find(string typeName, string method, params Type[] args) =>
        GameAssembly.GetType(typeName)?.GetMethod(method, BindingFlags.Public | BindingFlags.Static, args);

    public static void BuildScene(Scene scene) => Varnelo.GameScene.Build(scene);

    public static int ContactSheet(string path) => RunTool("ContactSheet", new object[] { path }, typeof(string));

    public static int CheckAssets() => RunTool("CheckAssets", Array.Empty<object>());

    private static int RunTool(string name, object[] args, params Type[] types)
    {
        var m = Find("Varnelo.Content.ContentTools", name, types) ?? Find("Varnelo.Tools.ContentTools", name, types);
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
