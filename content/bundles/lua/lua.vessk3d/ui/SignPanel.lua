-- Daily sign-in: the game server keeps the run of days; signing in grants experience, which reaches the user
-- model through the server's user push.
local view = require "ui/view"
local reminder = require "ui/signreminder"

local SignPanel = {}

local Days = 7
local StatusKey, SignKey = "6-1", "6-2"

local root
local signed = false

local function text(index)
    return languagemanager.getlanguagebyid("sign", index)
end

local function send(key)
    local dest, cmd = key:match("(%d+)-(%d+)")
    SocketManager.GetInstance():LuaPushMessage(0, tonumber(dest), tonumber(cmd), {})
end

-- days: how many days of the current run are signed; today: whether today is one of them.
local function showDays(days, today)
    if not root then return end
    signed = today
    for day = 1, Days do
        view.setText(root, "Window/Days/Day" .. day .. "/State", day <= days and text(1) or "")
    end
    view.setText(root, "Window/Status", today and text(2) or text(3))
    view.setText(root, "Window/Sign/Label", today and text(4) or text(5))
end

local function onStatus(reply)
    local ok, msg = network.Result(reply)
    if not ok then view.toast(msg) return end
    if not root then return end
    for day, exp in ipairs(type(reply.rewards) == "table" and reply.rewards or {}) do
        if day > Days then break end
        view.setText(root, "Window/Days/Day" .. day .. "/Reward", "+" .. exp)
    end
    showDays(reply.days or 0, reply.signed == true)
end

local function onSigned(reply)
    local ok, msg = network.Result(reply)
    if not ok then view.toast(msg) return end
    showDays(reply.days or 0, true)
    reminder.Schedule()
    view.toast(string.format(text(6), reply.exp or 0))
    print("Sign: day " .. tostring(reply.days) .. ", +" .. tostring(reply.exp) .. " exp")
end

local function onSignClicked()
    if signed then view.toast(text(2)) return end
    send(SignKey)
end

function SignPanel.Initialize()
    network.On(StatusKey, onStatus)
    network.On(SignKey, onSigned)
end

function SignPanel.Open(go)
    root = go
    signed = false
    ScreenArt.Dress(go)
    languagemanager.localize(go)
    view.onClick(go, "Window/Close", function() ModuleManager.Hide() end)
    view.onClick(go, "Window/Sign", onSignClicked)
    send(StatusKey)
    print("Sign: shown")
end

function SignPanel.Close()
    root = nil
end

return SignPanel
