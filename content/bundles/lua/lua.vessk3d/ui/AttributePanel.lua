-- The player's record: name, id, level, experience, VIP and purse from the user model; a new name goes to the
-- game server (the shell applies the answer and the record's change redraws this window); and back to login.
local view = require "ui/view"
local MessageKey = require "tables/LuaMessageEvent"

local AttributePanel = {}

local NewName = "Window/NewName"

local root

local function showUser()
    if not root then return end
    local user = GlobalModel.GetUser()
    view.setText(root, "Window/Name", user.nickname)
    view.setText(root, "Window/Id", tostring(user.id))
    view.setText(root, "Window/Level", "Lv." .. user.level)
    view.setText(root, "Window/Exp", user.exp .. " / " .. user.max_exp)
    view.setText(root, "Window/Vip", "VIP " .. user.vip_lv .. "（" .. user.vip_point .. " " .. languagemanager.word("点") .. "）")
    view.setText(root, "Window/Purse", languagemanager.word("元宝") .. " " .. user.gold .. "    " .. languagemanager.word("银两") .. " " .. user.silver)
end

local function onRenameClicked()
    local name = view.value(root, NewName)
    if name == "" then
        view.toast(languagemanager.getlanguagebyid("create", 2))
        return
    end
    ModelManager.GetModel("LoginModel"):DoChangeName(name)
end

function AttributePanel.Initialize()
    LuaHelper.GetMessageManager():LuaAddListener(MessageKey.UpdateUserAfter, showUser)
end

function AttributePanel.Open(go)
    root = go
    ScreenArt.Dress(go)
    languagemanager.localize(go)
    view.onClick(go, "Window/Close", function() ModuleManager.Hide() end)
    view.onClick(go, "Window/Rename", onRenameClicked)
    view.onClick(go, "Window/Logout", function() GameManager.GetInstance():RetrunLogin() end)
    showUser()
    print("Attribute: shown")
end

function AttributePanel.Close()
    root = nil
end

return AttributePanel
