-- The game table the shell calls into: start-up, script-owned modules, entering the game, focus and pause.
require "tables/ModuleName"
require "tables/LuaMessageEvent"
require "tables/Protocal"
require "languagemanager"
require "network"
require "broadcast"

local CityView = require "ui/CityView"

local screens = {
    Login = require "ui/LoginPanel",
    Create = require "ui/CreatePanel",
    Attribute = require "ui/AttributePanel",
    Sign = require "ui/SignPanel",
    Heroes = require "ui/HeroesPanel",
    Campaign = require "ui/CampaignPanel",
    Chat = require "ui/ChatPanel",
}

Game = {}

function Game.Initialize()
    for _, screen in pairs(screens) do
        if screen.Initialize then screen.Initialize() end
    end
    CityView.Initialize()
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

-- The shell's own screens the scripts dress; the shell builds one again when its template changes in a running game.
local shellScreens = {
    City = CityView,
}

-- True when the scripts dressed the new instance of the shell's module (the city after a template change).
function Game.ModuleRebuilt(name, go)
    local screen = shellScreens[name]
    if not screen then return false end
    screen.Dress(go)
    print(name .. ": built again for " .. GlobalModel.GetUser().nickname)
    return true
end

-- The data package is in: into the city (the loading screen closes as the city becomes the current module).
function Game.EnterGame()
    CityView.Show()
end

-- The tables are read: there is no story yet, so go straight into the city.
function Game.EnterStory()
    CityView.Show()
end

function Game.OnApplicationFocus(hasFocus)
    Event.Brocast("Game.focus", hasFocus)
end

-- The shell's loading screens hear of it through the user model: resuming without a connection goes back to login.
function Game.OnApplicationPause(paused)
    Event.Brocast("Game.pause", paused)
    ModelManager.LuaNotifyObserver("GlobalModel", "Pause", paused)
end
