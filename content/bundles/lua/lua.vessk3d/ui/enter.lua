-- Entering with a character: the login info is kept for the create and enter requests, the enter reply fills
-- the player record and leads into the loading screen of the data package.
local network = network
local records = require "ui/records"
local view = require "ui/view"

local enter = {}

local function loginModel()
    return ModelManager.GetModel("LoginModel")
end

function enter.Remember(info)
    loginModel().Parameter = records.fill(UdidValue.New(), info)
end

-- The login info says whether the account already has a character (status 2).
function enter.HasCharacter(info)
    return type(info) == "table" and info.status == 2
end

function enter.Enter()
    loginModel():DoRawEnter()
end

local function onEnter(reply)
    local ok, msg = network.Result(reply)
    if not ok then
        view.toast(msg)
        return
    end
    -- the shell fills the whole record, nested purse included, and tells the screens
    LuaHelper.GetGlobalModel():InitUser(Util.GetTableToASObject(reply.user), false)
    Config.IsLogined = true
    ModuleManager.Show("LoadXml", false)
end

function enter.Initialize()
    network.On("1-2", onEnter)
end

return enter
