using System.Text.RegularExpressions;

namespace Varnelo.Tests.Core;

/// <summary>
/// Behaviours and their states reach records through <c>Records.Of</c> and lists through
/// <c>PackFSMData.List</c>; pointer code stays with the kernels, drivers and the memory owners. A new
/// <c>unsafe</c> in a behaviour folder would let pointer casts creep back past the Debug checks.
/// </summary>
public class UnsafeFenceTests
{
    private static readonly Regex Unsafe = new(@"\bunsafe\b", RegexOptions.Compiled);

    private static string GameRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string r = Path.Combine(d.FullName, "src", "Varnelo");
            if (Directory.Exists(r)) return r;
        }
        throw new DirectoryNotFoundException("src/Varnelo not found above " + AppContext.BaseDirectory);
    }

    [Theory]
    [InlineData("Buildings")]
    [InlineData("Characters")]
    [InlineData("Enemies")]
    [InlineData("Weapons")]
    [InlineData("Projectiles")]
    [InlineData("Environment")]
    // The lists' owner keeps its unmanaged block; every other state-machine class works by reference.
    [InlineData("Fsm", "PackFSMData.cs")]
    public void Behaviour_and_state_files_need_no_unsafe_code(string folder, params string[] owners)
    {
        string dir = Path.Combine(GameRoot(), folder);
        string[] files = Directory.GetFiles(dir, "*.cs", SearchOption.AllDirectories);
        Assert.NotEmpty(files);
        var offenders = files
            .Where(f => !owners.Contains(Path.GetFileName(f)))
            .Where(f => File.ReadLines(f).Any(line => !line.TrimStart().StartsWith("//") && Unsafe.IsMatch(line)))
            .Select(Path.GetFileName)
            .ToList();
        Assert.True(offenders.Count == 0, folder + " has unsafe code in: " + string.Join(", ", offenders));
    }
}
