-- The player's heroes as the game server keeps them: cards coloured by quality with their levels and stars, the
-- detail window of one hero, and the formation's six slots. A card dragged onto a slot takes it, a slot dragged
-- onto another swaps the two, a slot dragged back onto the cards empties it; the detail window's button and a
-- click on a slot do the same without dragging. The formation is the server's once saved (form_data).
local view = require "ui/view"

local HeroesPanel = {}

local ListKey, FormKey, PushKey = "30-1", "30-2", "30-3"
local Cards, Slots = 12, 6
local QualityColours = { "#FFFFFF", "#3CFD00", "#3EACE6", "#8765CC", "#FB893D" }

local root
local heroes = {}
local form = {}
local shown
local listeners = {}

local function send(key, args)
    local dest, cmd = key:match("(%d+)-(%d+)")
    SocketManager.GetInstance():LuaPushMessage(0, tonumber(dest), tonumber(cmd), Util.GetTableToASObject(args or {}))
end

local function heroByTid(tid)
    for _, hero in ipairs(heroes) do
        if hero.tid == tid then return hero end
    end
end

local function slotOf(tid)
    for slot = 1, Slots do
        if form[slot] == tid then return slot end
    end
end

-- The name of the owned hero made from table hero `heroId`, or nil.
function HeroesPanel.NameOf(heroId)
    for _, hero in ipairs(heroes) do
        if hero.heroId == heroId then return hero.name end
    end
end

-- handler() runs whenever the heroes change.
function HeroesPanel.OnChanged(handler)
    listeners[#listeners + 1] = handler
end

local function showCards()
    if not root then return end
    for i = 1, Cards do
        local path = "Window/Cards/Card" .. i
        local hero = heroes[i]
        local go = view.find(root, path)
        if go then go:SetActive(hero ~= nil) end
        if hero then
            view.setText(root, path .. "/Name", hero.name)
            view.setText(root, path .. "/Level", "Lv." .. hero.level)
            view.setText(root, path .. "/Star", hero.star .. "星")
            local slot = slotOf(hero.tid)
            view.setText(root, path .. "/Placed", slot and ("阵位 " .. slot) or "")
            local band = view.component(root, path .. "/Band", "Sprite")
            if band then band.Color = SceneHelper.TryParseHtmlString((QualityColours[hero.quality] or "#FFFFFF") .. "70") end
        end
    end
    for slot = 1, Slots do
        local hero = heroByTid(form[slot] or 0)
        view.setText(root, "Window/Form/Slot" .. slot .. "/Name", hero and hero.name or "")
    end
end

local function showDetail(hero)
    shown = hero
    if not root then return end
    local detail = view.find(root, "Window/Detail")
    if not hero then
        if detail then detail:SetActive(false) end
        return
    end
    view.setText(root, "Window/Detail/Name", hero.name)
    view.setText(root, "Window/Detail/Quality", "品质 " .. hero.quality)
    view.setText(root, "Window/Detail/Level", "等级 " .. hero.level .. "（" .. hero.exp .. "/" .. hero.maxExp .. "）")
    view.setText(root, "Window/Detail/Hp", "生命 " .. hero.hp)
    view.setText(root, "Window/Detail/Atk", "攻击 " .. hero.atk)
    view.setText(root, "Window/Detail/Def", "防御 " .. hero.def)
    view.setText(root, "Window/Detail/Speed", "速度 " .. hero.speed)
    view.setText(root, "Window/Detail/Desc", hero.desc or "")
    view.setText(root, "Window/Detail/Place/Label", slotOf(hero.tid) and "下阵" or "上阵")
    if detail then detail:SetActive(true) end
end

local function onList(reply)
    local ok, msg = network.Result(reply)
    if not ok then view.toast(msg) return end
    heroes = type(reply.heroes) == "table" and reply.heroes or {}
    form = {}
    for slot = 1, Slots do
        form[slot] = type(reply.form_data) == "table" and reply.form_data[slot] or 0
    end
    showCards()
    for _, handler in ipairs(listeners) do handler() end
    print("Heroes: " .. #heroes .. " heroes, formation " .. table.concat(form, ","))
end

local function onSaved(reply)
    local ok, msg = network.Result(reply)
    if not ok then view.toast(msg) return end
    onList(reply)
    view.toast("阵容已保存")
end

local function placeOrRemove()
    if not shown then return end
    local slot = slotOf(shown.tid)
    if slot then
        form[slot] = 0
    else
        for free = 1, Slots do
            if form[free] == 0 then slot = free break end
        end
        if not slot then view.toast("阵容已满") return end
        form[slot] = shown.tid
    end
    showDetail(nil)
    showCards()
end

-- Where the drag items are at rest: a released item goes back there and the formation is redrawn.
local homes = {}

local function dragPath(place)
    local kind, n = place:match("^(%a+):(%d+)$")
    if kind == "card" then return "Window/Cards/Card" .. n end
    if kind == "slot" then return "Window/Form/Slot" .. n end
end

local function sendHome(place)
    local path = place and dragPath(place)
    local go = path and view.find(root, path)
    if go and homes[path] then go.Transform.LocalPosition = homes[path] end
end

-- A drop of `source` on `target` ("card:i", "slot:n", or "none" for the window around them).
local function dropped(source, target)
    local kind, n = source:match("^(%a+):(%d+)$")
    local slot = tonumber(target:match("^slot:(%d+)$") or "")
    n = tonumber(n)
    if kind == "card" and slot and heroes[n] then
        local tid = heroes[n].tid
        local from = slotOf(tid)
        if from then form[from] = form[slot] end
        form[slot] = tid
    elseif kind == "slot" and slot then
        form[n], form[slot] = form[slot], form[n]
    elseif kind == "slot" and target:match("^card:") then
        form[n] = 0
    end
end

local function onDrag(event, data)
    if not root then return end
    local source = data:Get("source")
    if event == "OnDragDropRelease" then
        sendHome(source)
        dropped(source, data:Get("target") or "none")
        showCards()
        print("Heroes: dropped " .. source .. " on " .. tostring(data:Get("target")) .. ", formation " .. table.concat(form, ","))
    elseif event == "OnDragDropCancel" then
        sendHome(source)
    end
end

local function makeDraggable(path, place)
    local go = view.find(root, path)
    if not go then return end
    homes[path] = go.Transform.LocalPosition
    view.setText(root, path .. "/DragPos", place)
    local item = view.component(root, path, "UINewFightDargItemRender")
    if item then item.LuaCallback = onDrag end
end

function HeroesPanel.Initialize()
    network.On(ListKey, onList)
    network.On(FormKey, onSaved)
    network.On(PushKey, onList)
end

-- Asks the server for the heroes (also from the campaign, which needs them for the result's new hero).
function HeroesPanel.Refresh()
    send(ListKey)
end

function HeroesPanel.Open(go)
    root = go
    shown = nil
    ScreenArt.Dress(go)
    view.onClick(go, "Window/Close", function() ModuleManager.Hide() end)
    for i = 1, Cards do
        view.onClick(go, "Window/Cards/Card" .. i, function() showDetail(heroes[i]) end)
    end
    for slot = 1, Slots do
        view.onClick(go, "Window/Form/Slot" .. slot, function()
            if form[slot] ~= 0 then form[slot] = 0 showCards() end
        end)
    end
    for i = 1, Cards do makeDraggable("Window/Cards/Card" .. i, "card:" .. i) end
    for slot = 1, Slots do makeDraggable("Window/Form/Slot" .. slot, "slot:" .. slot) end
    view.setText(go, "Window/Backdrop/DragPos", "none")
    view.onClick(go, "Window/Detail/Place", placeOrRemove)
    view.onClick(go, "Window/Detail/Back", function() showDetail(nil) end)
    view.onClick(go, "Window/Save", function() send(FormKey, { form = form }) end)
    view.onClick(go, "Window/Campaign", function() ModuleManager.Show(ModuleName.Campaign, false) end)
    showCards()
    send(ListKey)
    print("Heroes: shown")
end

function HeroesPanel.Close()
    root = nil
end

return HeroesPanel
