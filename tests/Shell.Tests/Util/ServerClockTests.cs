/*
 * Checks that starting the server clock again replaces the running timer instead of adding a
 * second one. UpdateManager is a single shared instance and serverTime is static, so both are
 * reset when the test ends.
 */
using Shell.Core;
using Shell.Util;

namespace Shell.Tests.Util;

public sealed class ServerClockTests : IDisposable
{
    public ServerClockTests() => UpdateManager.DisposeInstance();

    public void Dispose()
    {
        UpdateManager.DisposeInstance();
        TimeHelper.serverTime = 0;
    }

    [Fact]
    public void Restarting_the_server_timer_leaves_one_timer_advancing_from_the_second_value()
    {
        var updates = UpdateManager.GetInstance();
        TimeHelper.StartServerTimer(1000);
        updates.Update(0.5f);
        TimeHelper.StartServerTimer(5000);
        // Six half-second steps are three seconds, so 5000 becomes 5003. A leftover first timer
        // would show in TimerCount.
        for (var i = 0; i < 6; i++) updates.Update(0.5f);
        Assert.Equal(1, updates.TimerCount);
        Assert.Equal(5003, TimeHelper.serverTime);
        Assert.Equal(TimeHelper.GetTime(5003), TimeHelper.GetServerTime());
    }
}
