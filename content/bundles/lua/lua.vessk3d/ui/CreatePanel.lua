-- The create-character screen: a name, a sex (1 male, 2 female) and the create request; a created character
-- enters at once.
local view = require "ui/view"
local enter = require "ui/enter"

local CreatePanel = {}

local Male, Female = 1, 2
local Name = "Window/Name"

local root
local sex = Male

local function model()
    return ModelManager.GetModel("LoginModel")
end

local function showSex()
    local male = view.component(root, "Window/Male", "Sprite")
    local female = view.component(root, "Window/Female", "Sprite")
    if male then male.SpriteName = sex == Male and "button_yes" or "button_no" end
    if female then female.SpriteName = sex == Female and "button_yes" or "button_no" end
end

local function pick(value)
    return function()
        sex = value
        showSex()
    end
end

local function onCreateClicked()
    local name = view.value(root, Name)
    if name == "" then
        view.toast(languagemanager.getlanguagebyid("create", 2))
        return
    end
    model():DoCreate(name, sex)
end

local function onCreated(reply)
    local ok, msg = network.Result(reply)
    if ok then enter.Enter() else view.toast(msg) end
end

function CreatePanel.Initialize()
    network.On("1-1", onCreated)
end

function CreatePanel.Open(go)
    root = go
    sex = Male
    print("Create: shown")
    ScreenArt.Dress(go)
    ScreenArt.Picture(go, "Background", "Texture/Login/login_bg.png")
    view.onClick(go, "Window/Male", pick(Male))
    view.onClick(go, "Window/Female", pick(Female))
    view.onClick(go, "Window/Create", onCreateClicked)
    showSex()
end

function CreatePanel.Close()
    root = nil
end

return CreatePanel
