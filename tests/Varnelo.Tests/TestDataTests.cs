/*
 * Guards the isolation of the test run. The first test collects the paths the program would write
 * to, makes a real save, and requires the results to lie under the private temp root. The second
 * checks that a disposed TestWorld takes its folder, store, log lines and read-only flag with it.
 */
using Varnelo.Engine.App;

namespace Varnelo.Tests;

public sealed class TestDataTests
{
    /// <summary>
    /// The added separator keeps a sibling such as root-2 from counting as inside root; root itself
    /// does not count either.
    /// </summary>
    private static bool Under(string path, string root) =>
        Path.GetFullPath(path).StartsWith(Path.GetFullPath(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    [Fact]
    public void No_test_reaches_the_real_data_folder()
    {
        Assert.False(Under(TestData.RealFolder, TestData.Root));
        World.Reset();
        SaveFiles.DataFolder = null; // as if a fixture forgot to choose one
        foreach (string path in new[]
                 {
                     Application.persistentDataPath, Application.DefaultDataPath(), SaveFiles.DataFolder,
                     SaveFiles.PathOf(SaveFiles.ProgressFile), PlatformFiles.PathOf("Platform.json"),
                     Environment.GetEnvironmentVariable("XDG_DATA_HOME") + "/Varnelo", // what a program started by a test inherits
                 })
            Assert.True(Under(path, TestData.Root), path + " is outside " + TestData.Root);

        // A whole save with no folder chosen lands under the private root.
        try
        {
            DataManager.Instance.BuildingData.day = 3;
            SaveFiles.SaveNow();
            Assert.True(File.Exists(SaveFiles.PathOf(SaveFiles.ProgressFile)));
            Assert.True(Under(SaveFiles.PathOf(SaveFiles.ProgressFile), TestData.Root));
        }
        finally
        {
            World.Reset();
            // This default folder is shared by the whole run, so what the save left is removed
            // before other tests can load it.
            foreach (string f in Directory.GetFileSystemEntries(Application.persistentDataPath))
                if (Directory.Exists(f)) Directory.Delete(f, true); else File.Delete(f);
        }
        // Absence proves something only if the folder was missing at the start; an existing one
        // may belong to a player.
        if (!TestData.RealFolderExisted) Assert.False(Directory.Exists(TestData.RealFolder));
    }

    [Fact]
    public void A_test_world_starts_fresh_and_takes_everything_with_it()
    {
        string folder;
        using (var first = new TestWorld("probe", keep: l => !l.Contains("noise")))
        {
            folder = first.DataFolder;
            Assert.True(Under(folder, TestData.Root));
            Assert.Equal(folder, SaveFiles.DataFolder);
            _ = PixelContainer.Instance;
            Log.Info("kept line");
            Log.Info("noise line");
            Assert.Single(first.LinesWith("kept line"));
            Assert.Empty(first.LinesWith("noise"));
            // Left switched on, so that the check below shows the disposal resetting it.
            SaveFiles.ReadOnly = true;
        }
        Assert.False(Directory.Exists(folder));
        // HasInstance is used because Instance would create the very store that should be gone.
        Assert.False(PixelContainer.HasInstance);
        Assert.False(SaveFiles.ReadOnly);
        Assert.NotEqual(folder, SaveFiles.DataFolder);

        using var second = new TestWorld();
        Log.Info("after");
        Assert.Single(second.LinesWith("after"));
        Assert.Empty(second.LinesWith("kept"));
        Assert.NotEqual(folder, second.DataFolder);
    }
}
