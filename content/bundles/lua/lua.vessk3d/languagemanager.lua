-- Localised texts of the scripts by module and index; the shell reads the first result.
local texts = {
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
    },
    create = {
        [1] = "请输入角色名",
        [2] = "角色名不能为空",
    },
}

languagemanager = {}

function languagemanager.getlanguagebyid(module, index)
    local list = texts[module]
    return list and list[index] or nil
end
