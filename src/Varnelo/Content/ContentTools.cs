using Varnelo.Engine.App;

namespace Varnelo.Content;

/// <summary>The program's review tools (<c>--contact-sheet PATH</c>, <c>--check-assets</c>).</summary>
public static class ContentTools
{
    /// <summary>Renders every look, sheet row, atlas sprite and HUD picture into one labelled PNG. 0 on success.</summary>
    public static int ContactSheet(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            Console.Error.WriteLine("varnelo: --contact-sheet needs a file path");
            return 2;
        }
        var sheet = Content.ContactSheet.FromResources(Varnelo.Engine.Assets.Resources.root);
        if (!sheet.Save(path))
        {
            Console.Error.WriteLine($"varnelo: could not write the contact sheet to {path}");
            return 1;
        }
        Console.WriteLine($"contact sheet written to {path}");
        return 0;
    }

    /// <summary>Lists missing or unreadable content; 0 when nothing is missing, 1 otherwise.</summary>
    public static int CheckAssets()
    {
        AssetCheck check = AssetCheck.Run(Varnelo.Engine.Assets.Resources.root);
        foreach (string m in check.Missing) Console.WriteLine("missing: " + m);
        Console.WriteLine($"checked {check.Pictures} pictures and {check.Sounds} sounds in {Varnelo.Engine.Assets.Resources.root} " +
                          $"({check.Milliseconds:F0} ms): {check.Missing.Count} missing");
        if (check.Missing.Count > 0) Log.Error($"asset check: {check.Missing.Count} pieces of content are missing");
        return check.Missing.Count == 0 ? 0 : 1;
    }
}
