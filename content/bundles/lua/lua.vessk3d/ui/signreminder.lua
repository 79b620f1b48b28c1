-- The reminder of the next daily sign-in: a device notification at the next day boundary of the game server's
-- sign-in days (UTC days of the server clock), repeating daily. The city's controller clears the reminders when it
-- wakes, so entering the city and signing in each schedule it again; only the newest one is kept.
local reminder = {}

local Day = 86400

-- The server time (seconds) at which the next sign-in opens.
function reminder.NextSignIn()
    return (math.floor(TimeHelper.serverTime / Day) + 1) * Day
end

function reminder.Schedule()
    NotificationHelper.CleanNotification()
    local at = reminder.NextSignIn()
    NotificationHelper.NotificationMessage(languagemanager.getlanguagebyid("sign", 7), TimeHelper.GetTime(at), true)
    print("Sign: reminder at " .. at .. " (server time " .. TimeHelper.serverTime .. ")")
end

return reminder
