using Varnelo.Engine.App;

namespace Varnelo.Tests.Save;

/// <summary>A fresh world with its own empty data folder and a capture of the log.</summary>
public abstract class SaveTestWorld : TestWorld
{
    protected string Folder => DataFolder;

    protected SaveTestWorld() : base("save") { }

    protected string PathOf(string name) => SaveFiles.PathOf(name);

    /// <summary>Files of the data folder, by name, sorted.</summary>
    protected string[] FolderFiles() =>
        Directory.GetFiles(Folder).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray();
}
