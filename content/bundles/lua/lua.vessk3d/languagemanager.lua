-- Localised texts of the scripts by module and index; the shell reads the first result. The scripts speak
-- Chinese to a player who chose Chinese (either script) and English to everyone else.
local chinese = {
    common = {
        [1] = "正在进入游戏…",
        [2] = "网络连接失败，请重试",
        [3] = "数据加载完成",
        [10001] = "正在加载游戏数据，请稍候…",
        [10003] = "数据加载完成，即将进入游戏",
        [10004] = "加载数据包失败！",
    },
    login = {
        [1] = "请输入账号",
        [2] = "请输入密码",
        [3] = "注册成功，请登录",
        [4] = "请先选择服务器",
        [5] = "获取服务器列表失败",
    },
    sign = {
        [1] = "已签",
        [2] = "今日已签到，明天再来吧",
        [3] = "每日签到可领取经验奖励",
        [4] = "已签到",
        [5] = "签到",
        [6] = "签到成功，经验 +%d",
        [7] = "新的一天开始了，快来签到领取奖励吧！",
    },
    create = {
        [1] = "请输入角色名",
        [2] = "角色名不能为空",
    },
    chat = {
        [1] = "正在连接聊天…",
        [2] = "已进入世界频道",
        [3] = "聊天已断开，重新打开聊天可再连接",
        [4] = "连接聊天失败",
        [5] = "消息不能超过%d个字",
        [6] = "正在录音，松开发送…",
        [7] = "录音失败（%d）",
        [8] = "播放语音 %d秒",
        [9] = "播放中…",
    },
}

local english = {
    common = {
        [1] = "Entering the game…",
        [2] = "Connection failed, please try again",
        [3] = "Data loaded",
        [10001] = "Loading game data, please wait…",
        [10003] = "Data loaded, entering the game",
        [10004] = "Failed to load the data package!",
    },
    login = {
        [1] = "Please enter an account",
        [2] = "Please enter a password",
        [3] = "Registered, please log in",
        [4] = "Please choose a server first",
        [5] = "Could not fetch the server list",
    },
    sign = {
        [1] = "Done",
        [2] = "Already signed in today, come back tomorrow",
        [3] = "Sign in daily for experience rewards",
        [4] = "Signed",
        [5] = "Sign in",
        [6] = "Signed in, experience +%d",
        [7] = "A new day has begun: come and sign in for your reward!",
    },
    create = {
        [1] = "Enter a character name",
        [2] = "The name cannot be empty",
    },
    chat = {
        [1] = "Connecting to the chat…",
        [2] = "In the world channel",
        [3] = "Chat disconnected; open the chat again to reconnect",
        [4] = "Could not connect to the chat",
        [5] = "At most %d characters",
        [6] = "Recording, release to send…",
        [7] = "Recording failed (%d)",
        [8] = "Play voice %ds",
        [9] = "Playing…",
    },
}

-- The wording of the screens' templates and of texts the scripts compose, by its Chinese source.
local englishWords = {
    ["群英征途"] = "Heroes' Road", ["选择服务器"] = "Servers", ["账号登录"] = "Log in", ["账号"] = "Account",
    ["密码"] = "Password", ["注册"] = "Register", ["游客登录"] = "Guest", ["进入游戏"] = "Enter game",
    ["请输入账号"] = "Enter your account", ["请输入密码"] = "Enter your password",
    ["创建角色"] = "New character", ["角色名"] = "Name", ["请输入角色名"] = "Enter a name", ["性别"] = "Sex",
    ["男"] = "Male", ["女"] = "Female", ["返回"] = "Back",
    ["洛阳城"] = "Luoyang", ["角色"] = "Character", ["签到"] = "Sign in", ["每日签到"] = "Daily sign-in",
    ["角色信息"] = "Character", ["名字"] = "Name", ["等级"] = "Level", ["经验"] = "Experience", ["编号"] = "Number",
    ["财富"] = "Wealth", ["改名"] = "Rename", ["输入新名字"] = "Enter a new name", ["返回登录"] = "Back to login",
    ["第1天"] = "Day 1", ["第2天"] = "Day 2", ["第3天"] = "Day 3", ["第4天"] = "Day 4", ["第5天"] = "Day 5",
    ["第6天"] = "Day 6", ["第7天"] = "Day 7", ["元宝"] = "Gold", ["银两"] = "Silver", ["点"] = "pts",
    ["聊天"] = "Chat", ["世界频道"] = "World channel", ["发送"] = "Send", ["按住说话"] = "Hold to talk",
}

-- the stored preference with the language chosen in the update screen's popup
local LanguageKey = "GameLangeuage"

languagemanager = {}

function languagemanager.isChinese()
    local code = World.Current.Preferences:GetString(LanguageKey, "")
    return code == "" or code == "zh" or code == "zhTW"
end

function languagemanager.getlanguagebyid(module, index)
    local list = (languagemanager.isChinese() and chinese or english)[module]
    return list and list[index] or nil
end

-- A word of the screens in the player's language (the Chinese source when there is no translation).
function languagemanager.word(source)
    if languagemanager.isChinese() then return source end
    return englishWords[source] or source
end

-- Puts a shown screen's own texts into the player's language.
function languagemanager.localize(root)
    if languagemanager.isChinese() or not root then return end
    for source, target in pairs(englishWords) do ScreenTexts.Replace(root, source, target) end
end
