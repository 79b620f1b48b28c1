-- The login screen: account and password, registration, a visitor account, the server list and the login.
local view = require "ui/view"
local MessageKey = require "tables/LuaMessageEvent"
local enter = require "ui/enter"

local LoginPanel = {}

local ChannelItem = "Modules/Login/ChannelItem.prefab"
local Account = "Window/Account"
local Password = "Window/Password"

-- the stored preference with the last account that logged in (its name only, never the password)
local LastAccountKey = "LastAccount"

local root
local channels
local waitingForVisitor
local releaseLogin = function() end
local releaseRegister = function() end

local function model()
    return ModelManager.GetModel("LoginModel")
end

local function text(index)
    return languagemanager.getlanguagebyid("login", index)
end

local function choose(channel)
    if not channel then return end
    -- the model marks the chosen entry in its list, which redraws the changed items
    model():SetChannel(channel, false)
    if root then view.setText(root, "Servers/Current", channel.name) end
end

local function showServers(content)
    content.ItemRenderer = AssetManager.Instace:LoadAsset(ChannelItem)
    ScriptLists.OnItemEvent(content, function(kind, channel)
        if kind == "Selected" then choose(channel) end
    end)
    content.DataProvider = channels
    -- the renderers made for the list are new sprites: give them the screen's atlas as well
    ScreenArt.Dress(root)
    local current = model():GetChannelByName(model().ChannelValue.name)
    choose(current or ScriptLists.At(channels, 0))
    print("Login: " .. ScriptLists.Count(channels) .. " servers")
end

-- The model's server list when the channel file gave one, otherwise the list fetched from the server.
local function bindServers()
    local content = view.component(root, "Servers/List/Content", "UIListContent")
    if not content then return end
    channels = model().ChannelCollection
    if channels and ScriptLists.Count(channels) > 0 then
        showServers(content)
        return
    end
    ServerList.Fetch(function(ok)
        if not root then return end
        if not ok then
            view.toast(text(5))
            return
        end
        channels = model().ChannelCollection
        showServers(content)
    end)
end

local function hasServer()
    if model().ChannelValue.host ~= "" then return true end
    view.toast(text(4))
    return false
end

local function readAccount()
    local account = AccountValue.New()
    account.username = view.value(root, Account)
    account.password = view.value(root, Password)
    if account.username == "" then view.toast(text(1)) return nil end
    if account.password == "" then view.toast(text(2)) return nil end
    return account
end

local function onLoginClicked()
    local account = readAccount()
    if not account or not hasServer() then return end
    model():SetAccount(account)
    releaseLogin = view.busy(root, "Window/Login")
    model():DoEnter()
end

local function onRegisterClicked()
    local account = readAccount()
    if not account or not hasServer() then return end
    releaseRegister = view.busy(root, "Window/Register")
    model():DoRegister(account.username, account.password)
end

-- The visitor account arrives over HTTP without a notification: watch for it frame by frame.
local function watchVisitor()
    local account = model().LoginAccount
    if account.username == "" then return end
    UpdateBeat:Remove(waitingForVisitor)
    waitingForVisitor = nil
    if not root then return end
    view.setValue(root, Account, account.username)
    view.setValue(root, Password, account.password)
end

local function onVisitorClicked()
    if not hasServer() or waitingForVisitor then return end
    model().LoginAccount.username = ""
    waitingForVisitor = UpdateBeat:Add(watchVisitor)
    model():GetVisitorAccount()
end

local function rememberAccount(name)
    local preferences = World.Current.Preferences
    preferences:SetString(LastAccountKey, name)
    preferences:Save()
end

local function onLogin(reply)
    releaseLogin()
    local ok, msg = network.Result(reply)
    if not ok then
        view.toast(msg)
        return
    end
    rememberAccount(model().LoginAccount.username)
    enter.Remember(reply.info)
    if enter.HasCharacter(reply.info) then enter.Enter()
    else ModuleManager.Show(ModuleName.Create, false) end
end

function LoginPanel.Initialize()
    network.On("99-1", onLogin)
    enter.Initialize()
    local messages = LuaHelper.GetMessageManager()
    messages:LuaAddListener(MessageKey.RegisterSucceed, function() releaseRegister() view.toast(text(3)) end)
    messages:LuaAddListener(MessageKey.RegisterFailed, function(msg) releaseRegister() view.toast(msg) end)
    messages:LuaAddListener(MessageKey.EnterFailed, function(msg) releaseLogin() view.toast(msg) end)
end

function LoginPanel.Open(go)
    root = go
    print("Login: shown")
    ScreenArt.Dress(go)
    languagemanager.localize(go)
    ScreenArt.Picture(go, "Background", "Texture/Login/login_bg.png")
    view.music("main")
    local account = model().LoginAccount
    local name = account.username
    if name == "" then name = World.Current.Preferences:GetString(LastAccountKey, "") end
    view.setValue(go, Account, name)
    view.setValue(go, Password, account.password)
    view.onClick(go, "Window/Login", onLoginClicked)
    view.onClick(go, "Window/Register", onRegisterClicked)
    view.onClick(go, "Window/Visitor", onVisitorClicked)
    bindServers()
end

function LoginPanel.Close()
    releaseLogin()
    releaseRegister()
    root = nil
    channels = nil
end

return LoginPanel
