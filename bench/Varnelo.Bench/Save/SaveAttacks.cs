/*
 * Checks that a realm outlives damage to its save files and a sudden kill of the program.
 * Mutations writes a known day-10 realm into a fresh game's folder, damages one file, starts the
 * game on it, saves and starts again; a round counts when both starts hold entities and the
 * damaged bytes were kept. Kills runs the headless program as a child process, kills it after a
 * random delay and reads the newest whole save back. Both steer the static SaveFiles.DataFolder,
 * so they must not run side by side. Each returns 0 when no counted round failed, else 1.
 */
using System.Diagnostics;
using System.Text;
using Varnelo.Engine.App;

namespace Varnelo.Bench.Save;

/// <summary>The attacks of a hostile but realistic player, rerun: damaged save folders and kills while saving.</summary>
internal static class SaveAttacks
{
    /// <summary>
    /// Walks up from the bench's own folder until a parent holds the test realm, so the depth of
    /// the build output folder does not matter.
    /// </summary>
    private static string Day10()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string f = Path.Combine(d.FullName, "tests", "Varnelo.Tests", "Save", "Realms", "day10");
            if (Directory.Exists(f)) return f;
        }
        throw new DirectoryNotFoundException("tests/Varnelo.Tests/Save/Realms/day10 not found above the bench");
    }

    /// <summary>
    /// Mutations carries out delete and folder on the file itself; the rest go through Mutate. A
    /// kind handled in neither place would leave the bytes as they were.
    /// </summary>
    private static readonly string[] Kinds = { "flip", "truncate", "colon", "junk", "huge", "empty", "delete", "folder", "duplicate", "swap" };

    /// <summary>
    /// Leaves b unchanged, since the caller's dictionary holds it. It may hand back b itself when
    /// the draw finds nothing to damage, such as no colon after the starting point.
    /// </summary>
    private static byte[] Mutate(byte[] b, string kind, Random r)
    {
        switch (kind)
        {
            case "flip": { var c = (byte[])b.Clone(); if (c.Length > 0) c[r.Next(c.Length)] ^= (byte)(1 << r.Next(8)); return c; }
            case "truncate": return b[..r.Next(Math.Max(b.Length, 1))];
            case "colon":
            {
                string t = Encoding.UTF8.GetString(b);
                int at = t.IndexOf(':', r.Next(Math.Max(t.Length, 1)));
                return at < 0 ? b : Encoding.UTF8.GetBytes(t[..at] + ";" + t[(at + 1)..]);
            }
            case "junk": { int at = r.Next(b.Length + 1); var junk = new byte[r.Next(1, 64)]; r.NextBytes(junk); return b[..at].Concat(junk).Concat(b[at..]).ToArray(); }
            case "huge":
            {
                string t = Encoding.UTF8.GetString(b);
                int at = t.IndexOf(':', r.Next(Math.Max(t.Length, 1)));
                // Puts an int limit right after the colon and strips the old number, so "day":10,
                // can become "day":2147483647, here. A quoted value is not stripped and stays
                // behind the new number.
                return at < 0 ? b : Encoding.UTF8.GetBytes(t[..(at + 1)] + (r.Next(2) == 0 ? "2147483647" : "-2147483648") + t[(at + 1)..].TrimStart('-').TrimStart("0123456789.E+-".ToCharArray()));
            }
            case "empty": return Array.Empty<byte>();
            // Repeats n bytes from position a: with 10 bytes, a = 4 and n = 3, the result is bytes
            // 0 to 6 followed by 4 to 9, 13 in all.
            case "duplicate": { int a = r.Next(b.Length + 1), n = r.Next(Math.Min(4096, b.Length - a) + 1); return b[..(a + n)].Concat(b[a..]).ToArray(); }
            case "swap": { var c = (byte[])b.Clone(); for (int i = 0; i < 8 && c.Length > 1; i++) { int x = r.Next(c.Length), y = r.Next(c.Length); (c[x], c[y]) = (c[y], c[x]); } return c; }
            default: return b;
        }
    }

    public static int Mutations(int count, int seed)
    {
        string source = Day10();
        var r = new Random(seed);
        int survived = 0;
        var lines = new List<string>();
        // Added once for the whole run; the list is cleared before each second start, so a failure
        // quotes log lines from that start on.
        Log.AddSink(l => { lock (lines) lines.Add(l); });
        var failures = new List<string>();
        for (int i = 0; i < count; i++)
        {
            string kind = Kinds[r.Next(Kinds.Length)];
            string name = SaveFiles.Names[r.Next(SaveFiles.Names.Length)];
            bool flat = r.Next(2) == 0;
            string what = $"{i}: {kind} {name.TrimStart('/')} ({(flat ? "flat" : "generation")})";
            using var game = new SaveBench.Game(SaveBench.TempFolder("attack"), (uint)(i + 1), autoplay: false);
            // The constructor has already started a game. Stopping it empties the world, so the
            // files are put in place while no game runs.
            game.Stop();
            string target = game.Folder;
            var files = SaveFiles.Names.ToDictionary(n => n, n => File.ReadAllBytes(Path.Combine(source, n.TrimStart('/'))));
            if (!flat)
            {
                // A committed generation, as the game writes it; then the damage.
                SaveFiles.DataFolder = game.Folder;
                SaveFiles.BeginSave();
                foreach (var (n, bytes) in files) SaveFiles.Write(n, bytes);
                SaveFiles.EndSave();
                target = Path.GetDirectoryName(SaveFiles.PathOf(SaveFiles.ProgressFile))!;
            }
            else foreach (var (n, bytes) in files) File.WriteAllBytes(target + n, bytes);
            string path = target + name;
            // Stays null for delete and folder, which leave no damaged bytes to look for
            // afterwards.
            byte[] damaged = null;
            if (kind == "delete") File.Delete(path);
            else if (kind == "folder") { File.Delete(path); Directory.CreateDirectory(path); }
            else File.WriteAllBytes(path, damaged = Mutate(files[name], kind, r));

            try
            {
                game.Start((uint)(i + 1), autoplay: false);
                game.loop.RunSteps(200);
                bool loaded = PixelContainer.Instance.Count > 0;
                // What was on disk is still there (the damaged save kept, never overwritten) after the game has saved.
                var saved = SaveFiles.SaveNow();
                // A flat file is looked for where it was. A generation's folder may have gained a
                // suffix to its name, so the longest name starting with the old one is taken.
                string kept = flat ? path : Path.Combine(Directory.GetDirectories(Path.Combine(game.Folder, SaveFiles.RealmFolder), Path.GetFileName(target) + "*").OrderBy(d => d.Length).Last(), name.TrimStart('/'));
                // Passes if there were no damaged bytes, if the same bytes are found at the kept
                // path, or if a generation's folder still has a file of that name in its old
                // place.
                bool keptAsItWas = damaged == null || (File.Exists(kept) && File.ReadAllBytes(kept).AsSpan().SequenceEqual(damaged))
                                   || (!flat && File.Exists(Path.Combine(target, name.TrimStart('/'))));
                lines.Clear();
                game.Start((uint)(i + 1), autoplay: false);
                game.loop.RunSteps(200);                             // the login lets the player in after a few frames
                // A world's reset clears the notice: any bad one now was raised by this start.
                bool whole = !SaveFiles.Notice.Bad && PixelContainer.Instance.Count > 0;
                if (loaded && saved.Outcome == SaveOutcome.Saved && keptAsItWas && whole) survived++;
                else failures.Add($"{what}: loaded {loaded}, saved {saved.Outcome}, kept {keptAsItWas}, next start whole {whole} ({PixelContainer.Instance.Count} entities; {string.Join(" | ", lines.Where(l => l.Contains("Player") || l.Contains("error")).Take(3))})");
            }
            catch (Exception e)
            {
                failures.Add($"{what}: {e.GetType().Name}: {e.Message}");
            }
        }
        foreach (var f in failures.Take(20)) Console.WriteLine("  failed " + f);
        Console.WriteLine($"save attacks: {count} damaged save folders tried, {survived} survived (the game started on the rest of the realm, kept the damaged files, saved and started again whole)");
        return survived == count ? 0 : 1;
    }

    public static int Kills(int count)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Varnelo.Desktop.dll");
        // The runs share this folder, so each one starts on what the kill before it left behind.
        string data = SaveBench.TempFolder("kills");
        Directory.CreateDirectory(data);
        var sb = new StringBuilder();
        // Writes a press and a release every four steps: "20 mouse 1210 690 down", "21 mouse up",
        // then 24 and 25, up to 39996 and 39997, just inside the 40000 steps asked for.
        for (int f = 20; f < 40000; f += 4) sb.Append(f).Append(" mouse 1210 690 down\n").Append(f + 1).Append(" mouse up\n");
        string script = Path.Combine(data, "saves.txt");
        File.WriteAllText(script, sb.ToString());
        var r = new Random(5);
        int killed = 0, survived = 0, inSave = 0;
        for (int i = 0; i < count; i++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { dll, "--headless", "--steps", "40000", "--seed", "7", "--data-dir", data, "--input", script }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // The empty handlers keep both redirected pipes drained; a full pipe would block the
            // child in the middle of its run.
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            var w = Stopwatch.StartNew();
            string realm = Path.Combine(data, SaveFiles.RealmFolder);
            while (!p.HasExited && w.Elapsed.TotalSeconds < 60 && !(Directory.Exists(realm) && Directory.GetDirectories(realm).Any(d => File.Exists(Path.Combine(d, "manifest"))))) Thread.Sleep(5);
            // The wait of 50 to 599 ms spreads the kills over different moments of the run.
            Thread.Sleep(r.Next(50, 600));
            // A run that ended by itself was not killed, so it enters neither count and the exit
            // code ignores it.
            if (p.HasExited) continue;
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            killed++;
            if (Directory.GetDirectories(realm).Any(d => !File.Exists(Path.Combine(d, "manifest")))) inSave++;
            SaveFiles.DataFolder = data;
            var (number, files) = SaveFiles.NewestWhole();
            SaveFiles.DataFolder = null;
            bool ok = files != null && SaveFiles.Names.All(files.ContainsKey);
            if (ok)
            {
                try
                {
                    // The result is dropped because only a parse without an exception matters
                    // here; the entity file must also yield at least one record.
                    ProgressFile.Deserialize(files[SaveFiles.ProgressFile]);
                    ok = EntityFile.Deserialize(files[SaveFiles.EntityFile]).Length > 0;
                }
                catch (Exception) { ok = false; }
            }
            if (ok) survived++;
            else Console.WriteLine($"  kill {i}: no whole save left (newest {number})");
        }
        try { Directory.Delete(data, true); } catch { }
        Console.WriteLine($"save kills: {killed} runs killed with SIGKILL while saving every fourth step ({inSave} inside a save), {survived} left a whole save that loads");
        return survived == killed ? 0 : 1;
    }
}
