/*
 * Runs the program headless with a settings file holding a recognisable client token and media
 * key, plays it as far as a finished rewarded video, then searches the log and both output streams
 * for either value. Settings, profile, input script and log share one temporary folder, which
 * Dispose deletes.
 */
using Varnelo.Tests.Program;

namespace Varnelo.Tests.Platform;

public sealed class SecretsInRunTests : IDisposable
{
    private readonly string _dir = ProgramRunner.TempDir();
    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_full_run_on_the_local_platform_never_writes_the_client_token_or_the_media_key()
    {
        const string token = "Tok3nTok3nTok3nTok3nTok3nTok3nTok3nTok3n";
        const string mediaKey = "K3yK3yK3yK3yK3yK3yK3yK3yK3yK3yK3yK3yK3yK3yK3yK3yK3yK3yK3yK3yK3yK";
        File.WriteAllText(Path.Combine(_dir, "Platform.json"),
            $"{{\"clientId\":\"leaktest0000000001\",\"clientToken\":\"{token}\",\"mediaId\":1,\"mediaName\":\"Varnelo\",\"mediaKey\":\"{mediaKey}\",\"adSpaceId\":2,\"channel\":\"desktop\"}}");
        File.WriteAllText(Path.Combine(_dir, "Profile.json"), "{\"unionId\":\"abc123\",\"signedIn\":true}");
        // Walk to the goddess chest and hold W on it: the offering card plays its five seconds to the end.
        string script = Path.Combine(_dir, "chest.txt");
        // D is held for 50 steps and W for 40; a run of 800 steps leaves 690 after the last key
        // for the video to end.
        File.WriteAllText(script, "10 key D down\n60 key D up\n70 key W down\n110 key W up\n");

        var r = ProgramRunner.Run(null, TimeSpan.FromMinutes(3),
            "--headless", "--steps", "800", "--platform", "local", "--input", script, "--data-dir", _dir);

        Assert.True(r.exitCode == 0, r.stderr);
        string log = File.ReadAllText(Path.Combine(_dir, "Varnelo.log"));
        Assert.Contains("platform: local, client ID leaktest0000000001", log); // the settings were read and used
        // Proves the ad path ran to its end; without it the absence checks below could pass on a
        // run that never used the media key.
        Assert.Contains("CompleteAd", log);
        foreach (var text in new[] { log, r.stdout, r.stderr })
        {
            Assert.DoesNotContain(token, text);
            Assert.DoesNotContain(mediaKey, text);
        }
    }
}
