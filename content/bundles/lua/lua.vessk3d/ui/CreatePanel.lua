-- The create-character screen: a name, a sex (1 male, 2 female) and the create request; a created character
-- enters at once.
local view = require "ui/view"
local enter = require "ui/enter"

local CreatePanel = {}

local Male, Female = 1, 2
local Name = "Window/Name"

local root
local sex = Male
local releaseCreate = function() end

local function model()
    return ModelManager.GetModel("LoginModel")
end

-- the buttons' normal look: a sprite set on the picture alone would be undone by the next hover or press
local function showSex()
    local male = view.component(root, "Window/Male", "Button")
    local female = view.component(root, "Window/Female", "Button")
    if male then male.NormalSprite = sex == Male and "button_yes" or "button_no" end
    if female then female.NormalSprite = sex == Female and "button_yes" or "button_no" end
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
    releaseCreate = view.busy(root, "Window/Create")
    model():DoCreate(name, sex)
end

local function onCreated(reply)
    releaseCreate()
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
    languagemanager.localize(go)
    ScreenArt.Picture(go, "Background", "Texture/Login/login_bg.png")
    view.onClick(go, "Window/Male", pick(Male))
    view.onClick(go, "Window/Female", pick(Female))
    view.onClick(go, "Window/Create", onCreateClicked)
    view.onClick(go, "Window/Back", function() GameManager.GetInstance():RetrunLogin() end)
    showSex()
end

function CreatePanel.Close()
    releaseCreate()
    root = nil
end

return CreatePanel
