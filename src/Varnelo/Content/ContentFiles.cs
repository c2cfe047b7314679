using Varnelo.Engine.App;
using Varnelo.Engine.Assets;

namespace Varnelo.Content;

/// <summary>Reads content from a resource folder for the review tools, without logging through the game's loaders.</summary>
internal sealed class ContentFiles
{
    public readonly string Root;

    public ContentFiles(string root) => Root = root;

    public string Full(string path) => Path.Combine(Root, path);

    public bool PictureExists(string path) =>
        File.Exists(Full(path) + PixelArt.Extension) || File.Exists(Full(path) + ".png");

    /// <summary>The picture at an extension-less path as a sheet (PNGs are one frame); empty when absent or bad.</summary>
    public PixelArtSheet Sheet(string path)
    {
        string f = Full(path);
        if (File.Exists(f + PixelArt.Extension)) return PixelArt.LoadSheet(f + PixelArt.Extension);
        if (File.Exists(f + ".png"))
        {
            Picture p = Png.Load(f + ".png");
            if (p != null && p.Width > 0) return new PixelArtSheet(p.Width, p.Height, new[] { 1 }, p);
        }
        return PixelArtSheet.Empty;
    }

    /// <summary>True when the file is a PCM WAV with at least one sample.</summary>
    public static bool IsPlayableWav(string file)
    {
        try
        {
            using var s = File.OpenRead(file);
            using var r = new BinaryReader(s);
            if (s.Length < 44 || new string(r.ReadChars(4)) != "RIFF") return false;
            r.ReadInt32();
            if (new string(r.ReadChars(4)) != "WAVE") return false;
            bool fmt = false;
            while (s.Position + 8 <= s.Length)
            {
                string id = new(r.ReadChars(4));
                int len = r.ReadInt32();
                if (len < 0) return false;
                if (id == "fmt ") fmt = r.ReadInt16() == 1;
                else if (id == "data") return fmt && len > 0;
                else { s.Position += len; continue; }
                s.Position += len - 2;
            }
            return false;
        }
        catch (IOException e)
        {
            Log.Error($"{file}: {e.Message}");
            return false;
        }
    }
}
