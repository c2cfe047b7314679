/*
 * Follows the login screen from its start to the game or back to the login button, with a scripted
 * platform giving the answers. A test sets the script first, then calls Open to start the screen
 * and Press to push the button, and reads the counters and log lines afterwards. The usual path is
 * account query, compliance check, game start; without an account the flow waits at the button.
 * GameSDKManager keeps its state between two calls to Open, which the tests that open the screen
 * twice rely on.
 */
namespace Varnelo.Tests.Platform;

public sealed class LoginFlowTests : IDisposable
{
    private readonly LoginWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Only 500 lets the player in. The five refusals log the player out, 1001 without a log line,
    /// while the unknown 42 is logged and does neither: the screen stays up without a button.
    /// </summary>
    [Theory]
    [InlineData(500, "玩家未受到限制，正常进入游戏500", true)]
    [InlineData(1000, "玩家受限，登出", false)]
    [InlineData(9002, "玩家受限，登出", false)]
    [InlineData(1001, null, false)] // logged out without a word
    [InlineData(1100, "玩家年龄受限，登出", false)]
    [InlineData(1200, "玩家网络受限，登出", false)]
    [InlineData(42, "code:42 其他可选回调", false)]
    public void Each_compliance_answer_lets_the_player_in_or_logs_them_out(int code, string line, bool letIn)
    {
        w.platform.complianceCode = code;
        w.Open();

        // The whole log is compared, so an extra line fails the test as well as a wrong one.
        Assert.Equal(line == null ? Array.Empty<string>() : new[] { line }, w.Lines);
        Assert.Equal(new[] { "scripted-player" }, w.platform.complianceChecks);
        Assert.Equal(letIn ? 1 : 0, w.gameStarts);
        Assert.Equal(letIn, GameSDKManager.Instance.hasCheckedCompliance);
        bool refused = code is 1000 or 9002 or 1001 or 1100 or 1200;
        Assert.Equal(refused ? 1 : 0, w.platform.logouts);
        // Logged out, the player is offered the login again; let in or left waiting, they are not.
        Assert.Equal(refused, w.login.ButtonShown);
        Assert.Equal(!letIn, w.login.screen.activeSelf);
    }

    [Fact]
    public void The_platform_is_set_up_with_the_settings_and_both_compliance_options()
    {
        w.Open();
        var settings = w.platform.Settings;
        Assert.Equal(new CoreOptions(settings.clientId, settings.clientToken), w.platform.coreOptions);
        Assert.Equal(new ComplianceOptions(true, true), w.platform.complianceOptions);
    }

    [Fact]
    public void Without_a_stored_account_only_the_login_button_appears_until_it_is_pressed()
    {
        w.platform.account = null;
        w.Open();
        w.Open(); // the screen started again: still only the button
        Assert.Equal(new[] { "显示登录按钮", "显示登录按钮" }, w.Lines);
        Assert.True(w.login.ButtonShown);
        Assert.Empty(w.platform.complianceChecks);
        // Showing the button must not log in by itself, even when the screen is started twice.
        Assert.Equal((0, 0, 0), (w.platform.logins, w.platform.logouts, w.gameStarts));

        w.Press();
        Assert.Equal((1, "public_profile"), (w.platform.logins, w.platform.loginScope));
        Assert.Equal(new[] { "scripted-player" }, w.platform.complianceChecks);
        Assert.Equal(1, w.gameStarts);
        Assert.False(w.login.ButtonShown);
    }

    [Theory]
    [InlineData(ScriptedPlatform.LoginAnswer.Cancelled)]
    [InlineData(ScriptedPlatform.LoginAnswer.Fails)]
    public void A_cancelled_or_failed_login_leaves_the_player_at_the_button(ScriptedPlatform.LoginAnswer answer)
    {
        w.platform.account = null;
        w.platform.login = answer;
        w.Open();
        w.Press();
        Assert.Contains("用户登录取消或错误", w.Lines);
        Assert.Empty(w.platform.complianceChecks);
        Assert.Equal(0, w.gameStarts);
        Assert.True(w.login.ButtonShown);
        // The player also gets a message on the screen, since the log line alone would not be
        // seen.
        Assert.NotEqual("", w.login.status.text);
    }

    [Fact]
    public void A_failing_account_query_counts_as_no_account_at_the_start_and_after_a_login()
    {
        // The failure stays switched on, so the query fails both at the start and after the login.
        w.platform.accountQueryFails = true;
        w.Open();
        Assert.Equal(new[] { "本地无有效用户信息", "显示登录按钮" }, w.Lines);
        Assert.True(w.login.ButtonShown);

        w.Press(); // the login goes through, but the account cannot be read back
        Assert.Contains("获取用户信息出现异常：account service unavailable", w.Lines);
        Assert.Empty(w.platform.complianceChecks);
        // A login whose account cannot be read is undone with one log-out, and no compliance check
        // is made for it.
        Assert.Equal((1, 0), (w.platform.logouts, w.gameStarts));
        Assert.True(w.login.ButtonShown);
    }

    [Fact]
    public void A_check_that_lets_the_player_in_starts_the_game_once_even_if_the_answer_repeats()
    {
        w.platform.complianceRepeats = 2;
        w.Open();
        // The repeated answer must not start the game again. The guard covers one check and not
        // the whole run, so the second check below may start it once more.
        Assert.Equal(1, w.gameStarts);
        w.login.StartCheckCompliance(); // a second check: a second start
        Assert.Equal(2, w.gameStarts);
        Assert.Equal(2, w.platform.complianceChecks.Count);
    }

    [Fact]
    public void A_second_start_of_the_login_screen_neither_sets_the_platform_up_nor_checks_again_but_lets_the_player_in()
    {
        w.Open();
        w.Open();
        // The second start reuses the platform already set up and the check already passed, so
        // only the number of game starts grows.
        Assert.Equal(1, w.platform.inits);
        Assert.Single(w.platform.complianceChecks);
        Assert.Equal(2, w.gameStarts);
        Assert.False(w.login.screen.activeSelf);
    }

    [Fact]
    public void After_a_log_out_the_next_start_of_the_login_screen_shows_the_button()
    {
        w.Open();
        // Logging out also ends the validity of the passed check; otherwise the next start would
        // let the player straight in, as a plain second start does.
        GameSDKManager.Instance.Sdk.Logout();
        w.Open();
        Assert.True(w.login.ButtonShown);
        Assert.Equal(1, w.gameStarts);
        w.Press();
        Assert.Equal(2, w.platform.complianceChecks.Count); // logging in again checks again
        Assert.Equal(2, w.gameStarts);
    }
}
