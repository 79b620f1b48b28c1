-- The story stages: the game server says which are cleared and open, fights a chosen stage with the saved
-- formation and answers with the fight's frames and the rewards, which reach the player's record through the
-- server's user push. The fight is replayed frame by frame, then the outcome window lists the rewards.
local view = require "ui/view"
local HeroesPanel = require "ui/HeroesPanel"
local BattleReplay = require "ui/BattleReplay"

local CampaignPanel = {}

local StagesKey, FightKey = "31-1", "31-2"
local Rows, RewardLines = 12, 5

local root
local stages = {}
local rewards

local function send(key, args)
    local dest, cmd = key:match("(%d+)-(%d+)")
    SocketManager.GetInstance():LuaPushMessage(0, tonumber(dest), tonumber(cmd), Util.GetTableToASObject(args or {}))
end

local function stateText(stage)
    if stage.cleared then return "已通关" end
    return stage.open and "可挑战" or "未开启"
end

local function showStages()
    if not root then return end
    for i = 1, Rows do
        local path = "Window/Stages/Stage" .. i
        local stage = stages[i]
        local go = view.find(root, path)
        if go then go:SetActive(stage ~= nil) end
        if stage then
            view.setText(root, path .. "/Name", stage.chapter .. "-" .. ((stage.id % 100)) .. " " .. stage.name)
            view.setText(root, path .. "/State", stateText(stage))
        end
    end
end

local RewardNames = { silver = "银两", gold = "元宝", exp = "主公经验", heroExp = "武将经验" }

local function rewardText(reward)
    if reward.ctype == "hero" then return "新武将加入：" .. (HeroesPanel.NameOf(reward.id) or ("#" .. reward.id)) end
    if reward.ctype == "equip" then return "装备 #" .. reward.id .. " ×" .. reward.num end
    return (RewardNames[reward.ctype] or reward.ctype) .. " +" .. reward.num
end

local function showRewards()
    if not root or not rewards then return end
    for line = 1, RewardLines do
        view.setText(root, "Window/Result/Reward" .. line, rewards[line] and rewardText(rewards[line]) or "")
    end
end

local function onStages(reply)
    local ok, msg = network.Result(reply)
    if not ok then view.toast(msg) return end
    stages = type(reply.stages) == "table" and reply.stages or {}
    showStages()
end

local function showResult(reply)
    if not root then return end
    rewards = type(reply.rewards) == "table" and reply.rewards or {}
    view.setText(root, "Window/Result/Outcome", reply.win and "胜利" or "失败")
    local frames = type(reply.actions) == "table" and #reply.actions or 0
    view.setText(root, "Window/Result/Fight", "交战 " .. frames .. " 击（种子 " .. tostring(reply.seed) .. "）")
    showRewards()
    local result = view.find(root, "Window/Result")
    if result then result:SetActive(true) end
    print("Campaign: stage " .. tostring(reply.stage) .. (reply.win and " won" or " lost") .. " in " .. frames .. " frames, " .. #rewards .. " rewards")
end

-- The battle field covers the stage list and would leave the window's ribbon and close button poking out at its
-- edges; hidden meanwhile, they cost no fill under it either.
local UnderTheField = { "Window/Stages", "Window/Ribbon", "Window/Heading", "Window/Close" }
local function showStageList(shown)
    for _, path in ipairs(UnderTheField) do
        local go = view.find(root, path)
        if go then go:SetActive(shown) end
    end
end

local function onFight(reply)
    local ok, msg = network.Result(reply)
    if not ok then view.toast(msg) return end
    if not root then return end
    showStageList(false)
    BattleReplay.Start(root, reply, function()
        showStageList(true)
        showResult(reply)
    end)
    send(StagesKey)
end

function CampaignPanel.Initialize()
    network.On(StagesKey, onStages)
    network.On(FightKey, onFight)
    HeroesPanel.OnChanged(showRewards)
end

function CampaignPanel.Open(go)
    root = go
    rewards = nil
    showStageList(true)
    ScreenArt.Dress(go)
    view.onClick(go, "Window/Close", function() ModuleManager.Hide() end)
    for i = 1, Rows do
        view.onClick(go, "Window/Stages/Stage" .. i, function()
            local stage = stages[i]
            if not stage then return end
            if not stage.open then view.toast("关卡尚未开启") return end
            send(FightKey, { stage = stage.id })
        end)
    end
    view.onClick(go, "Window/Result/Ok", function()
        local result = view.find(root, "Window/Result")
        if result then result:SetActive(false) end
    end)
    send(StagesKey)
    print("Campaign: shown")
end

function CampaignPanel.Close()
    BattleReplay.Stop()
    root = nil
end

return CampaignPanel
