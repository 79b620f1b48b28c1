/*
 * Checks how ActionResult.Check turns a server answer into a bool and, on failure, into an alert,
 * a label or no prompt. The RouterScope collects the prompts, so a test calls Check first and then
 * reads what was recorded.
 */
using Shell.Account;
using Shell.Core;
using Shell.Tests.Router.Support;

namespace Shell.Tests.Account;

public sealed class ActionResultTests : IDisposable
{
    private readonly RouterScope mScope = new();

    public void Dispose() => mScope.Dispose();

    [Theory]
    [InlineData(1, 0, true, false, true, "")]
    [InlineData(0, 0, true, false, false, "alert")]
    [InlineData(0, 0, false, true, false, "label")]
    [InlineData(0, 0, false, false, false, "")]
    [InlineData(0, 99901, true, false, false, "label")]
    [InlineData(0, 99901, false, false, false, "label")]
    [InlineData(0, 7, true, true, false, "")]
    [InlineData(2, 0, true, true, false, "")]
    public void Check_shows_a_failure_as_asked(int result, int status, bool alert, bool label, bool expected, string shown)
    {
        // Of these rows only result 1 with status 0 passes. Status 99901 gives a label even with
        // both flags false, while status 7 or result 2 shows nothing even with both set.
        var value = new ActionResult { result = result, status = status, msg = "体力不足" };

        Assert.Equal(expected, ActionResult.Check(value, alert, label));

        var prompts = mScope.Prompts;
        Assert.Equal(shown == "alert" ? ["体力不足"] : [], prompts.Alerts.Select(a => a.Text));
        Assert.Equal(shown == "label" ? ["体力不足"] : [], prompts.Labels);
        if (shown == "alert") Assert.Equal(ActionResult.AlertTitle, prompts.Alerts[0].Title);
    }

    [Fact]
    public void Check_of_a_server_object_converts_it_first_and_absent_is_a_failure()
    {
        Assert.True(ActionResult.Check(new ASObject { ["result"] = 1 }, ActionResult.Type.ALERT));
        Assert.False(ActionResult.Check(new ASObject { ["result"] = 0, ["msg"] = "名字已被使用" }, ActionResult.Type.LABEL));
        // Null and a plain string fail silently: the alert is asked for here, yet the alert list
        // below stays empty.
        Assert.False(ActionResult.Check((object?)null, true));
        Assert.False(ActionResult.Check("not a result", true));
        Assert.Equal(["名字已被使用"], mScope.Prompts.Labels);
        Assert.Empty(mScope.Prompts.Alerts);
    }
}
