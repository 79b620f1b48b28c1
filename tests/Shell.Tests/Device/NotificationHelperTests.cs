using Shell.Core;
using Shell.Device;
using Shell.Util;

namespace Shell.Tests.Device;

/// <summary>Scheduling against the server clock, the id sequence and cancelling, over a recording facility.</summary>
public sealed class NotificationHelperTests : IDisposable
{
    private sealed class RecordingFacility : ILocalNotifications
    {
        public List<(int Id, LocalNotification Notification, long DelayMs, long IntervalMs)> Shown { get; } = new();
        public List<int> Cancelled { get; } = new();
        public void Show(int id, LocalNotification notification, long delayMs, long intervalMs) => Shown.Add((id, notification, delayMs, intervalMs));
        public void Cancel(int id) => Cancelled.Add(id);
    }

    private readonly RecordingFacility mFacility = new();
    private readonly ILocalNotifications mBefore = NotificationHelper.Facility;
    private readonly long mServerTime = TimeHelper.serverTime;

    public NotificationHelperTests()
    {
        NotificationHelper.CleanNotification();
        NotificationHelper.Facility = mFacility;
        Config.GameName = "群英征途";
    }

    public void Dispose()
    {
        NotificationHelper.CleanNotification();
        NotificationHelper.Facility = mBefore;
        TimeHelper.serverTime = mServerTime;
    }

    private static void ServerClockAt(DateTime local) => TimeHelper.serverTime = TimeHelper.ConvertDateTimeInt(local);

    [Fact]
    public void Ids_grow_tenfold_wrap_past_the_32_bit_range_and_start_again_after_cleaning()
    {
        ServerClockAt(DateTime.Now);
        for (var i = 0; i < 6; i++) NotificationHelper.NotificationMessage("m" + i, DateTime.Now.AddHours(1), false);

        Assert.Equal([999910, 10999010, 110990010, 1110900010, -1774901878, -568149686], mFacility.Shown.Select(s => s.Id));
        Assert.True(mFacility.Shown[4].Id < 0);

        NotificationHelper.CleanNotification();
        Assert.Equal(mFacility.Shown.Select(s => s.Id), mFacility.Cancelled);
        NotificationHelper.NotificationMessage("again", DateTime.Now.AddHours(1), false);
        Assert.Equal(999910, mFacility.Shown[^1].Id);
    }

    [Fact]
    public void A_notification_carries_the_icon_the_game_name_and_the_delay_from_the_server_clock()
    {
        var target = DateTime.Now.AddMinutes(30);
        target = new DateTime(target.Year, target.Month, target.Day, target.Hour, target.Minute, 0, DateTimeKind.Local);
        // the server clock runs 10 minutes behind the device: the delay is measured from the server's time
        ServerClockAt(DateTime.Now.AddMinutes(-10));
        var expected = TimeHelper.ConvertDateTimeInt(target) - TimeHelper.serverTime;

        NotificationHelper.NotificationMessage("体力已回满", target, true);

        var (_, notification, delay, interval) = Assert.Single(mFacility.Shown);
        Assert.Equal(new LocalNotification("app_icon", "群英征途", "体力已回满", false), notification);
        Assert.Equal((expected * 1000, 86_400_000L), (delay, interval));
    }

    [Theory]
    // (server clock minus device clock in seconds, minutes from now of the target, form with a date, scheduled)
    [InlineData(0, -5, false, false)]     // a time of today already past is not moved to tomorrow
    [InlineData(-60, 0.5, false, true)]   // the device clock is ahead: half a minute from now is still ahead of the server
    [InlineData(-600, -1, true, false)]   // the date form refuses a time the device clock has passed, whatever the server says
    [InlineData(600, 5, true, false)]     // the server is ahead of the target: no positive delay
    public void Times_not_ahead_of_the_clocks_are_not_scheduled(int serverAhead, double minutes, bool dateForm, bool scheduled)
    {
        ServerClockAt(DateTime.Now.AddSeconds(serverAhead));
        var target = DateTime.Now.AddMinutes(minutes);
        if (dateForm) NotificationHelper.NotificationMessage("m", target, false);
        else
        {
            // the hour-and-minute form drops the seconds
            if (target.Date != DateTime.Now.Date) return;
            NotificationHelper.NotificationMessage("m", target.Hour, target.Minute, false);
        }
        Assert.Equal(scheduled, mFacility.Shown.Count == 1);
    }

    [Fact]
    public void Cleaning_with_nothing_scheduled_cancels_nothing()
    {
        NotificationHelper.CleanNotification();
        Assert.Empty(mFacility.Cancelled);
    }
}
