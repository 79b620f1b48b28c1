-- The first screen in the game: who is playing, with the player's level and purse.
local view = require "ui/view"
local MessageKey = require "tables/LuaMessageEvent"

local HomePanel = {}

local root

local function showUser()
    if not root then return end
    local user = GlobalModel.GetUser()
    view.setText(root, "Window/Name", user.nickname)
    view.setText(root, "Window/Level", "等级 " .. user.level)
    view.setText(root, "Window/Silver", "银两 " .. user.silver)
end

function HomePanel.Initialize()
    LuaHelper.GetMessageManager():LuaAddListener(MessageKey.UpdateUserAfter, showUser)
end

function HomePanel.Open(go)
    root = go
    ScreenArt.Dress(go)
    ScreenArt.Picture(go, "Background", "Texture/Login/login_bg.png")
    showUser()
    print("Home: " .. GlobalModel.GetUser().nickname .. " entered the game")
end

function HomePanel.Close()
    root = nil
end

return HomePanel
