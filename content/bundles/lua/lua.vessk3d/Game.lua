-- The game table the shell calls into: start-up, script-owned modules, entering the game, focus and pause.
require "tables/ModuleName"
require "tables/LuaMessageEvent"
require "tables/Protocal"
require "languagemanager"
require "network"
require "broadcast"

local screens = {
    Login = require "ui/LoginPanel",
    Create = require "ui/CreatePanel",
    Home = require "ui/HomePanel",
}

Game = {}

function Game.Initialize()
    for _, screen in pairs(screens) do
        if screen.Initialize then screen.Initialize() end
    end
    print("Game.Initialize")
end

-- A script-owned module was asked for: show it through the panel manager and let its screen take it over.
function Game.ModuleOpen(name)
    local screen = screens[name]
    if not screen then return end
    LuaHelper.GetPanelManager():LuaShow(name, function(go) screen.Open(go) end)
end

function Game.ModuleClose(name)
    local screen = screens[name]
    if screen then screen.Close() end
    LuaHelper.GetPanelManager():Close(name)
end

-- The data package is loaded: leave the loading screen for the game's home screen.
function Game.EnterGame()
    ModuleManager.Hide()
    Game.ModuleOpen(ModuleName.Home)
end

-- A new player's first entry: there is no story yet, so go straight into the game.
function Game.EnterStory()
    Game.EnterGame()
end

function Game.OnApplicationFocus(hasFocus)
    Event.Brocast("Game.focus", hasFocus)
end

function Game.OnApplicationPause(paused)
    Event.Brocast("Game.pause", paused)
end
