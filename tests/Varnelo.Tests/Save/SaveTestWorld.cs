using Varnelo.Engine.App;

namespace Varnelo.Tests.Save;

/// <summary>A fresh world with its own empty data folder and a capture of the log.</summary>
public abstract class SaveTestWorld : IDisposable
{
    protected readonly string Folder;
    protected readonly List<string> Lines = new();
    private readonly Action<string> _sink;

    protected SaveTestWorld()
    {
        World.Reset();
        Log.Console = false;
        Folder = Path.Combine(Path.GetTempPath(), "varnelo-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        SaveFiles.DataFolder = Folder;
        _sink = Lines.Add;
        Log.AddSink(_sink);
    }

    protected string PathOf(string name) => SaveFiles.PathOf(name);

    /// <summary>Files of the data folder, by name, sorted.</summary>
    protected string[] FolderFiles() =>
        Directory.GetFiles(Folder).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray();

    public virtual void Dispose()
    {
        Log.RemoveSink(_sink);
        World.Reset();
        SaveFiles.DataFolder = null;
        SaveFiles.Disk = SaveDisk.Real;
        SaveFiles.ReadOnly = false;
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
