/*
 * Loads shader programs from ShaderDirectory on first use and keeps them with their input
 * locations. Draw calls the two-argument Load, which looks in a per-path table and on a miss hands
 * over to the four-argument one, where the files are read and compiled. CompositeLayer calls the
 * latter directly with its own file names. A null result makes either caller skip its drawing.
 */
using Raylib_cs;
using Varnelo.Engine.App;

namespace Varnelo.Engine.Instancing;

public sealed unsafe partial class RaylibInstancingBackend
{
    private sealed class Program
    {
        public uint Id;
        /// <summary>
        /// A location is -1 when the linked program has no such active input, and the attribute
        /// helpers then do nothing.
        /// </summary>
        public int O2w0, O2w1, O2w2, Color, Anim, View, Tint, PointScale;
    }

    private readonly Dictionary<string, Program> _programs = new();
    /// <summary>
    /// While a key is in here, Load returns null for it without reading the disk or logging again.
    /// </summary>
    private readonly HashSet<string> _failed = new();
    // Programs by material shader name, one table per path, so a draw never builds a key string.
    private readonly Dictionary<string, Program> _pointPrograms = new(), _quadPrograms = new();

    private Program Load(string shader, bool points)
    {
        var table = points ? _pointPrograms : _quadPrograms;
        if (table.TryGetValue(shader, out var p)) return p;
        p = Load(shader, points, null, null);
        if (p != null) table[shader] = p;
        return p;
    }

    private Program Load(string shader, bool points, string vsFile, string fsFile)
    {
        // For "Pixel" with points the key is "PixelPoints", which pairs PixelPoints.vs with
        // Pixel.fs, so both paths share one fragment file.
        string key = vsFile != null ? shader : shader + (points ? "Points" : "Quads");
        if (_programs.TryGetValue(key, out var p)) return p;
        if (_failed.Contains(key)) return null;
        string vsPath = System.IO.Path.Combine(ShaderDirectory, vsFile ?? key + ".vs");
        string fsPath = System.IO.Path.Combine(ShaderDirectory, fsFile ?? shader + ".fs");
        if (!File.Exists(vsPath) || !File.Exists(fsPath))
        {
            Log.Error($"instanced drawing: shader \"{key}\" not found in {ShaderDirectory}");
            _failed.Add(key);
            return null;
        }
        var s = Raylib.LoadShaderFromMemory(File.ReadAllText(vsPath), File.ReadAllText(fsPath));
        // Raylib can hand back its default shader when compiling fails, so a non-zero id alone
        // proves nothing.
        if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"instanced drawing: shader \"{key}\" failed to compile");
            _failed.Add(key);
            return null;
        }
        p = new Program
        {
            Id = s.Id,
            O2w0 = Attrib(s.Id, "o2w0"), O2w1 = Attrib(s.Id, "o2w1"), O2w2 = Attrib(s.Id, "o2w2"),
            Color = Attrib(s.Id, "_BaseColor"), Anim = Attrib(s.Id, "_AnimData"),
            View = Raylib.GetShaderLocation(s, vsFile != null ? "uRows" : "uView"), Tint = Raylib.GetShaderLocation(s, "uTint"),
            PointScale = Raylib.GetShaderLocation(s, "uPointScale"),
        };
        _programs[key] = p;
        return p;
    }

    private static int Attrib(uint program, string name)
    {
        // GL reads a C string, and GetBytes adds no terminator.
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* b = bytes) return Rlgl.GetLocationAttrib(program, (sbyte*)b);
    }
}
