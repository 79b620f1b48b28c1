-- The city: the player's bar from the user model over the city picture, and the buttons into the modules the
-- scripts own. The shell's city controller keeps the city open underneath those modules.
local view = require "ui/view"
local MessageKey = require "tables/LuaMessageEvent"
local chat = require "ui/chat"
local reminder = require "ui/signreminder"

local CityView = {}

-- The shell's own module: not in the scripts' module list, so showing it loads the city template.
local CityModule = "City"

local root

local function showUser()
    if not root then return end
    local user = GlobalModel.GetUser()
    view.setText(root, "Top/Name", user.nickname)
    view.setText(root, "Top/Level", "Lv." .. user.level)
    view.setText(root, "Top/Vip", "VIP " .. user.vip_lv)
    view.setText(root, "Top/Gold", languagemanager.word("元宝") .. " " .. user.gold)
    view.setText(root, "Top/Silver", languagemanager.word("银两") .. " " .. user.silver)
end

local function open(name)
    return function() ModuleManager.Show(name, false) end
end

function CityView.Initialize()
    LuaHelper.GetMessageManager():LuaAddListener(MessageKey.UpdateUserAfter, showUser)
end

-- Shows the city (nothing happens when it is already the current module) and takes its parts over.
function CityView.Show()
    ModuleManager.Show(CityModule, false)
    local go = ModuleManager.Current
    if not go or go.Name ~= CityModule then
        print("City: the city module did not open")
        return
    end
    CityView.Dress(go)
    -- entering the game, not dressing the city: a city built again keeps the chat and the reminder it has
    reminder.Schedule()
    chat.Start()
    print("City: " .. GlobalModel.GetUser().nickname .. " entered the city")
end

-- Dresses a city instance from the models: when first shown, and when the shell builds it again from a changed template.
function CityView.Dress(go)
    root = go
    ModuleManager.City = go
    ModuleManager.CityTop = view.find(go, "Top")
    ModuleManager.CityBottom = view.find(go, "Bottom")
    ScreenArt.Dress(go)
    languagemanager.localize(go)
    ScreenArt.Picture(go, "Background", "Texture/City/city_bg.png")
    view.music("main")
    view.onClick(go, "Bottom/Attribute", open(ModuleName.Attribute))
    view.onClick(go, "Bottom/Sign", open(ModuleName.Sign))
    view.onClick(go, "Bottom/Heroes", open(ModuleName.Heroes))
    view.onClick(go, "Bottom/Chat", open(ModuleName.Chat))
    showUser()
end

return CityView
