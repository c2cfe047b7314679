using System.Diagnostics;
using Varnelo.Engine.App;
using Varnelo.Engine.Assets;

namespace Varnelo.Bench.Content;

/// <summary>
/// Content load time. The first pass in a fresh process is what start-up pays (file reads, parsing and
/// JIT together); later passes show the steady cost of the same work.
/// Usage: content [--rounds R]
/// </summary>
public static class ContentBench
{
    public static int Run(string[] args)
    {
        int rounds = BenchArgs.Int(args, "--rounds", 5);
        Log.Console = false;
        string root = Varnelo.Engine.Assets.Resources.root;
        string[] sheets = Varnelo.Content.ContentCatalog.Paths.Values.Distinct()
            .Concat(Varnelo.Content.ContentCatalog.Hud).ToArray();

        for (int r = 0; r <= rounds; r++)
        {
            var sw = Stopwatch.StartNew();
            RoleTemPlate t = RoleTemPlate.LoadFromResources();
            double maps = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            int pixels = 0;
            foreach (string path in sheets) pixels += PixelArt.LoadSheet(Path.Combine(root, path)).Picture.Rgba.Length;
            double sprites = sw.Elapsed.TotalMilliseconds;
            Console.WriteLine($"{(r == 0 ? "start-up" : $"pass {r}"),-9} pixel maps ({t.data.Count} looks) {maps,7:F1} ms; " +
                              $"sprite sheets and HUD ({sheets.Length} files, {pixels} px) {sprites,7:F1} ms; total {maps + sprites,7:F1} ms");
            foreach (var m in t.data) m.Dispose();
        }
        return 0;
    }
}
