using Varnelo.Engine.App;

namespace Varnelo.Tests;

/// <summary>
/// A fresh game world for one test, the base of every area's fixture: the singletons of the world before
/// are torn down, saves go to a private data folder, log lines are captured, and disposing tears the
/// world down again, puts the save settings back and deletes the folder.
/// A fixture overrides <see cref="BeforeReset"/> for what must go while the world still stands (its
/// scene) and <see cref="AfterReset"/> for memory of its own that the world's teardown still reads.
/// </summary>
public class TestWorld : IDisposable
{
    public readonly List<string> Lines = new();
    public readonly string DataFolder;
    private readonly Action<string> _sink;
    private readonly bool _ownsFolder;
    private bool _disposed;

    /// <param name="area">Names the data folder, to tell leftovers apart.</param>
    /// <param name="keep">Which log lines to capture (all when null).</param>
    /// <param name="dataFolder">An existing folder to use and keep (a player coming back to it); a new one when null.</param>
    public TestWorld(string area = "world", Func<string, bool> keep = null, string dataFolder = null)
    {
        World.Reset();
        Log.Console = false;
        _ownsFolder = dataFolder == null;
        DataFolder = dataFolder ?? TestData.NewFolder(area);
        Directory.CreateDirectory(DataFolder);
        SaveFiles.DataFolder = DataFolder;
        _sink = line =>
        {
            if (keep != null && !keep(line)) return;
            lock (Lines) Lines.Add(line);
        };
        Log.AddSink(_sink);
    }

    /// <summary>Captured lines that contain <paramref name="text"/>.</summary>
    public List<string> LinesWith(string text)
    {
        lock (Lines) return Lines.FindAll(l => l.Contains(text));
    }

    protected virtual void BeforeReset() { }

    protected virtual void AfterReset() { }

    public virtual void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            BeforeReset();
        }
        finally
        {
            Log.RemoveSink(_sink);
            World.Reset();
            try
            {
                AfterReset();
            }
            finally
            {
                SaveFiles.DataFolder = null;
                SaveFiles.Disk = SaveDisk.Real;
                SaveFiles.ReadOnly = false;
                Application.seed = null;
                if (_ownsFolder)
                    try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
            }
        }
        GC.SuppressFinalize(this);
    }
}
