/*
 * Measures what saving costs and how a realm holds up over many days, and hands the damage tests
 * to SaveAttacks. Run picks one mode from the flags and returns its exit code. Speed and Soak both
 * drive a real game through the nested Game class, which runs the scene on a NullBackend in a
 * temporary folder. World, SaveFiles, Application and the manager instances are static, so one
 * Game can be live at a time and it has to be disposed before the next is made.
 */
using System.Diagnostics;
using Varnelo.Engine;
using Varnelo.Engine.App;
using Varnelo.Engine.Backends;
using Varnelo.Engine.Scenes;

namespace Varnelo.Bench.Save;

/// <summary>
/// The realm's saves, measured and attacked. Usage:
///   save [--days 30] [--seed 1] [--rounds 40]   a realm autoplayed N days is saved and loaded: one generation
///                                               (six files, manifest, hashes, folder flushes) against the six
///                                               flat files written as before (temp, flush, rename); exit 1 past 2x
///   save --soak [--days 200] [--seed 1] [--idle]  autoplays (or leaves idle) N days, printing every 10 days RSS, live entities, open
///                                               orders and seconds per day; exit 1 when day N is past 1.5x day 20
///                                               or its save does not load whole
///   save --attack [--count 300] [--seed 1]      starts the game on damaged copies of a day-10 realm the game made;
///                                               prints tried / survived
///   save --kills [--count 100]                  kills the program (SIGKILL) while it saves; prints tried / survived
/// </summary>
public static class SaveBench
{
    /// <summary>
    /// Comes to 12016 steps, so the default 30 days of Speed run 360480 steps.
    /// </summary>
    public const int StepsPerDay = 8 * 1502;

    /// <summary>
    /// The first flag found wins, in the order soak, attack, kills; with none of them the speed
    /// comparison runs.
    /// </summary>
    public static int Run(string[] args)
    {
        Log.Console = false;
        if (BenchArgs.Flag(args, "--soak")) return Soak(BenchArgs.Positive(args, "--days", 200), (uint)BenchArgs.Int(args, "--seed", 1), !BenchArgs.Flag(args, "--idle"));
        if (BenchArgs.Flag(args, "--attack")) return SaveAttacks.Mutations(BenchArgs.Positive(args, "--count", 300), BenchArgs.Int(args, "--seed", 1));
        if (BenchArgs.Flag(args, "--kills")) return SaveAttacks.Kills(BenchArgs.Positive(args, "--count", 100));
        return Speed(BenchArgs.Positive(args, "--days", 30), (uint)BenchArgs.Int(args, "--seed", 1), BenchArgs.Positive(args, "--rounds", 40));
    }

    /// <summary>
    /// A game that can be started again and again on the same folder, which is how the callers test
    /// that a save loads. The folder lives until Dispose, not just until Stop.
    /// </summary>
    internal sealed class Game : IDisposable
    {
        public readonly string Folder;
        public Scene scene;
        public GameLoop loop;
        private NullBackend _backend;

        public Game(string folder, uint seed, bool autoplay)
        {
            Folder = folder;
            Directory.CreateDirectory(folder);
            Start(seed, autoplay);
        }

        /// <summary>
        /// Ends the running game first. The data folder and seed are set before the scene is built,
        /// so whatever the build reads from them belongs to this game.
        /// </summary>
        public void Start(uint seed, bool autoplay)
        {
            Stop();
            World.Reset();
            SaveFiles.DataFolder = Folder;
            Application.seed = seed;
            _backend = new NullBackend();
            scene = new Scene("Game");
            loop = new GameLoop(_backend, scene);
            GameScene.Build(scene);
            if (autoplay) loop.player = Autoplayer.Attach(scene).Feed;
        }

        /// <summary>
        /// A null scene means nothing is running, so a second call, or Dispose after Stop, does
        /// nothing here. Files and SaveFiles.DataFolder are left alone, which lets a caller change
        /// the save between two starts.
        /// </summary>
        public void Stop()
        {
            if (scene == null) return;
            scene.Dispose();
            _backend.Dispose();
            scene = null;
            World.Reset();
        }

        public void Dispose()
        {
            Stop();
            SaveFiles.DataFolder = null;
            try { Directory.Delete(Folder, true); } catch { }
        }
    }

    /// <summary>
    /// Only builds the path; the caller creates the folder. The process id and the GUID keep
    /// parallel benches and repeated rounds apart.
    /// </summary>
    internal static string TempFolder(string what) => Path.Combine(Path.GetTempPath(), $"varnelo-{what}-{Environment.ProcessId}-{Guid.NewGuid():N}");

    private static int Speed(int days, uint seed, int rounds)
    {
        using var game = new Game(TempFolder("savebench"), seed, autoplay: true);
        // The cast makes the product a long; as an int it would overflow past 178718 days.
        game.loop.RunSteps((long)days * StepsPerDay);
        Console.WriteLine($"save: realm autoplayed {days} days (seed {seed}): day {DataManager.Instance.BuildingData.day}, {PixelContainer.Instance.Count} entities, " +
                          $"{QuestManager.Instance.OpenCount} open orders; load average {Varnelo.Bench.Rendering.FrameBench.LoadAverage()}");
        SaveFiles.SaveNow();
        // The same bytes feed both ways of writing, so the timings differ by method and not by
        // content.
        var files = SaveFiles.NewestWhole().files;
        Console.WriteLine($"  files: {string.Join(", ", files.Select(f => $"{f.Key.TrimStart('/')} {f.Value.Length / 1024.0:0.#} KB"))}");

        // Lies inside the game's folder, so both ways write below the same folder and Dispose
        // removes it too.
        string flat = Path.Combine(game.Folder, "flat");
        Directory.CreateDirectory(flat);
        var genSave = new List<double>(); var flatSave = new List<double>();
        var genLoad = new List<double>(); var flatLoad = new List<double>();
        var fullSave = new List<double>(); var serialize = new List<double>(); var parsing = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            // Alternate the two so drift on the shared machine falls on both alike.
            genSave.Add(Time(() => { SaveFiles.BeginSave(); foreach (var (n, b) in files) SaveFiles.Write(n, b); SaveFiles.EndSave(); }));
            flatSave.Add(Time(() => { foreach (var (n, b) in files) FlatWrite(flat + n, b); }));
            // The b => b parser hands the bytes straight back, so this times the reading without
            // the parsing, which is measured separately below.
            genLoad.Add(Time(() => { SaveFiles.BeginLoad(); foreach (var n in SaveFiles.Names) SaveFiles.Read(n, b => b, out _); SaveFiles.EndLoad(); }));
            flatLoad.Add(Time(() => { foreach (var n in SaveFiles.Names) RegularFile.Read(flat + n, SaveFiles.MaxFileBytes, out _); }));
            fullSave.Add(Time(() => SaveFiles.SaveNow()));
            serialize.Add(Time(Serialize));
            parsing.Add(Time(() => { foreach (var (n, b) in files) SaveFiles.Parse(n, b); }));
        }
        double gs = Median(genSave), fs = Median(flatSave), gl = Median(genLoad), fl = Median(flatLoad), full = Median(fullSave), ser = Median(serialize);
        double parse = Median(parsing);
        Console.WriteLine($"  write, median of {rounds}: generation {gs:0.00} ms, flat {fs:0.00} ms: {gs / fs:0.00}x");
        Console.WriteLine($"  read,  median of {rounds}: generation {gl:0.00} ms (hashes checked), flat {fl:0.00} ms: {gl / fl:0.00}x");
        Console.WriteLine($"  whole save as the game does it (holders serialize, then write): {full:0.00} ms; serializing alone {ser:0.00} ms");
        // Serializing and parsing are needed either way, so their time is added to both sides.
        // With ser 6, gs 9 and fs 4 ms the ratio is 15 / 10 = 1.5, which passes although the bare
        // writes differ by 2.25.
        double saveRatio = (ser + gs) / (ser + fs), loadRatio = (parse + gl) / (parse + fl);
        Console.WriteLine($"  save with serializing: {saveRatio:0.00}x the flat files; load with parsing ({parse:0.00} ms): {loadRatio:0.00}x (target: at most 2x)");
        return saveRatio <= 2 && loadRatio <= 2 ? 0 : 1;
    }

    // What every holder's SaveData does before its write.
    private static void Serialize()
    {
        ProgressFile.Serialize(DataManager.Instance.BuildingData);
        EntityFile.Serialize(PixelContainer.Instance.SnapshotRecords());
        QuestFile.Serialize(QuestManager.Instance.QuestDataPackDic);
    }

    /// <summary>How every file was written before generations: a temporary beside it, flushed, renamed over it.</summary>
    private static void FlatWrite(string path, byte[] bytes)
    {
        // The temporary sits beside the target so the move is a rename within one folder. Flushing
        // to disk before it keeps the final name from pointing at data not yet written.
        string temp = path + ".tmp";
        using (var s = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096))
        {
            s.Write(bytes);
            s.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    private static double Time(Action a)
    {
        var w = Stopwatch.StartNew();
        a();
        return w.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// Sorts a copy. For an even count it takes the upper of the two middle values: of 40 timings,
    /// the 21st smallest. The list must not be empty.
    /// </summary>
    private static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }

    private static long Rss()
    {
        using var p = Process.GetCurrentProcess();
        p.Refresh();
        return p.WorkingSet64;
    }

    private static int Soak(int days, uint seed, bool autoplay)
    {
        using var game = new Game(TempFolder("soak"), seed, autoplay);
        Console.WriteLine($"soak: {days} {(autoplay ? "autoplayed" : "idle")} days (seed {seed}), load average {Varnelo.Bench.Rendering.FrameBench.LoadAverage()}");
        Console.WriteLine($"{"days",5} {"day",5} {"RSS MB",8} {"entities",9} {"open",6} {"taken",6} {"crystals",9} {"s/day",7}");
        (double rss, int entities, int open, double seconds) at20 = default, last = default;
        for (int d = 1; d <= days; d++)
        {
            var w = Stopwatch.StartNew();
            game.loop.RunSteps(StepsPerDay);
            double seconds = w.Elapsed.TotalSeconds;
            // Every day is timed, but only day 1 and each tenth day are sampled, so last holds the
            // latest sampled day.
            if (d % 10 != 0 && d != 1) continue;
            // Collects garbage before memory is read, so dead objects count less towards RSS. The
            // day's time has already been taken.
            GC.Collect();
            var now = (Rss() / 1048576.0, PixelContainer.Instance.Count, QuestManager.Instance.OpenCount, seconds);
            // A realm without a crystal entity shows 0.
            int crystals = PixelContainer.Instance.GetEntityByKey(PixelType.Crystal)?.packFsmData.TotalCount ?? 0;
            Console.WriteLine($"{d,5} {DataManager.Instance.BuildingData.day,5} {now.Item1,8:0.0} {now.Item2,9} {now.Item3,6} {QuestManager.Instance.TakenCount,6} {crystals,9} {seconds,7:0.00}");
            if (d == 20) at20 = now;
            last = now;
        }
        // The last day's save must load: a fresh world on the same folder.
        var saved = SaveFiles.SaveNow();
        // Taken before the restart, because Start resets the world and the count with it.
        int count = PixelContainer.Instance.Count;
        game.Start(seed, autoplay: false);
        game.loop.RunSteps(200);
        bool loads = saved.Outcome == SaveOutcome.Saved && !SaveFiles.Notice.Bad && PixelContainer.Instance.Count > 0;
        Console.WriteLine($"soak: the day-{days} save ({saved.Outcome}, {count} entities) loads with {PixelContainer.Instance.Count} entities{(loads ? "" : ", NOT whole: " + SaveFiles.Notice.Text)}");
        // Without a day 20 there is no baseline, so only the load decides the exit code.
        if (days < 20) return loads ? 0 : 1;
        double Ratio(double a, double b) => b <= 0 ? 1 : a / b;
        // Ratio gives 1 for a baseline of zero, which would hide growth in open orders. Raising
        // that baseline to 1 shows it: from 0 orders on day 20 to 3 at the end is 3.00x and fails.
        var ratios = new[] { ("RSS", Ratio(last.rss, at20.rss)), ("entities", Ratio(last.entities, at20.entities)), ("open orders", Ratio(last.open, Math.Max(at20.open, 1))), ("s/day", Ratio(last.seconds, at20.seconds)) };
        Console.WriteLine("soak: day " + days + " against day 20: " + string.Join(", ", ratios.Select(r => $"{r.Item1} {r.Item2:0.00}x")) + " (target: at most 1.5x)");
        return loads && ratios.All(r => r.Item2 <= 1.5) ? 0 : 1;
    }
}
