-- The player's heroes as the game server keeps them: a scrolling list of cards coloured by quality with their
-- skeletal portraits, levels in digit sprites and stars, the detail window of one hero, and the formation's six
-- slots. The list builds only the cards that fill its view and refills them as it scrolls. A card pulled down onto
-- a slot takes it, a slot dragged onto another swaps the two, a slot dragged back onto the cards empties it; the
-- detail window's button and a click on a slot do the same without dragging. The formation is the server's once
-- saved (form_data).
local view = require "ui/view"

local HeroesPanel = {}

local ListKey, FormKey, PushKey = "30-1", "30-2", "30-3"
local CardTemplate = "Modules/Heroes/HeroCard.prefab"
local ListPath = "Window/Cards/Content"
local Slots = 6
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

local function qualityColour(hero, alpha)
    return SceneHelper.TryParseHtmlString((QualityColours[hero.quality] or "#FFFFFF") .. alpha)
end

-- The list's own record: how many cards it built and the highest hero a card has shown, for the log.
local cards = { built = 0, reached = 0, objects = {} }

-- Fills a card of the list with hero `index`.
local function fillCard(go, index)
    local hero = heroes[index]
    if not hero then return end
    view.setText(go, "DragPos", "card:" .. index)
    view.setText(go, "Name", hero.name)
    view.setText(go, "Star", hero.star .. "星")
    local slot = slotOf(hero.tid)
    view.setText(go, "Placed", slot and ("阵位 " .. slot) or "")
    local level = view.component(go, "Level", "NumberSprite")
    if level then level.Number = tostring(hero.level) end
    local band = view.component(go, "Band", "Sprite")
    if band then band.Color = qualityColour(hero, "A0") end
    view.dressFigure(view.component(go, "Figure", "SkeletonAnimation"), hero.quality)
    if index > cards.reached then
        cards.reached = index
        print("Heroes: the list reached hero " .. index .. " of " .. #heroes .. " with " .. cards.built .. " cards")
    end
end

local function cardIndex(go)
    local label = view.component(go, "DragPos", "Label")
    return label and tonumber(label.Text:match("^card:(%d+)$") or "")
end

-- The slots' names and the built cards' places in the formation, where the list stands.
local function showForm()
    if not root then return end
    for slot = 1, Slots do
        local hero = heroByTid(form[slot] or 0)
        view.setText(root, "Window/Form/Slot" .. slot .. "/Name", hero and hero.name or "")
    end
    for _, go in ipairs(cards.objects) do
        local index = cardIndex(go)
        if index and heroes[index] then
            local slot = slotOf(heroes[index].tid)
            view.setText(go, "Placed", slot and ("阵位 " .. slot) or "")
        end
    end
end

-- New heroes: the list is laid out again from its first card.
local function showCards()
    if not root then return end
    local list = view.component(root, ListPath, "UIListLayoutHorizontalTiled")
    if list then
        list.DataCount = #heroes
        list:InvalidateData()
    end
    showForm()
end

local function showDetail(hero)
    shown = hero
    if not root then return end
    local detail = view.find(root, "Window/Detail")
    if not hero then
        if detail then detail:SetActive(false) end
        return
    end
    print("Heroes: detail of " .. hero.name .. " (tid " .. hero.tid .. ")")
    view.setText(root, "Window/Detail/Name", hero.name)
    view.setText(root, "Window/Detail/Quality", "品质 " .. hero.quality)
    view.setText(root, "Window/Detail/Level", "等级 " .. hero.level .. "（" .. hero.exp .. "/" .. hero.maxExp .. "）")
    view.setText(root, "Window/Detail/Hp", "生命 " .. hero.hp)
    view.setText(root, "Window/Detail/Atk", "攻击 " .. hero.atk)
    view.setText(root, "Window/Detail/Def", "防御 " .. hero.def)
    view.setText(root, "Window/Detail/Speed", "速度 " .. hero.speed)
    view.setText(root, "Window/Detail/Desc", hero.desc or "")
    view.dressFigure(view.component(root, "Window/Detail/Portrait", "SkeletonAnimation"), hero.quality)
    local name = view.component(root, "Window/Detail/Name", "Label")
    if name then name.Color = qualityColour(hero, "FF") end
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
    showForm()
end

-- Where the slots are at rest, and the card being dragged with its place in the list: a released item goes back
-- there and the formation is redrawn. A card leaves its list's clipped view as it is pulled down, so a lifted copy
-- of it follows the pointer above everything.
local homes = {}
local lifted

local function liftCard(index)
    local card = UINewFightDargItemRender.LastDragItem
    local hero = heroes[index]
    if not card or not hero then return end
    lifted = { card = card, home = card.Transform.LocalPosition }
    view.setText(root, "Window/Lifted/Name", hero.name)
    local band = view.component(root, "Window/Lifted/Band", "Sprite")
    if band then band.Color = qualityColour(hero, "E0") end
    local ghost = view.find(root, "Window/Lifted")
    if ghost then ghost:SetActive(true) end
end

local function followCard()
    local ghost = view.find(root, "Window/Lifted")
    if lifted and ghost then ghost.Transform.Position = lifted.card.Transform.Position end
end

local function sendHome(place)
    local kind, n = (place or ""):match("^(%a+):(%d+)$")
    if kind == "card" and lifted then
        lifted.card.Transform.LocalPosition = lifted.home
        lifted = nil
        local ghost = view.find(root, "Window/Lifted")
        if ghost then ghost:SetActive(false) end
    elseif kind == "slot" then
        local path = "Window/Form/Slot" .. n
        local go = view.find(root, path)
        if go and homes[path] then go.Transform.LocalPosition = homes[path] end
    end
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
    if event == "OnDragDropStart" then
        local index = tonumber(source:match("^card:(%d+)$") or "")
        if index then liftCard(index) end
    elseif event == "OnDragDropMove" then
        followCard()
    elseif event == "OnDragDropRelease" then
        sendHome(source)
        dropped(source, data:Get("target") or "none")
        showForm()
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

-- A card the list has just built: dressed, clickable, draggable.
local function setUpCard(go)
    cards.built = cards.built + 1
    cards.objects[#cards.objects + 1] = go
    ScreenArt.Dress(go)
    EventListener.Get(go).OnClick = function()
        AudioManager.PlayButtonSound()
        showDetail(heroes[cardIndex(go) or 0])
    end
    local item = view.component(go, "", "UINewFightDargItemRender")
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
    cards = { built = 0, reached = 0, objects = {} }
    local list = view.component(go, ListPath, "UIListLayoutHorizontalTiled")
    if list then
        list.onCreate = setUpCard
        list.onUpdate = fillCard
        list.ItemRenderer = AssetManager.Instace:LoadAsset(CardTemplate)
    end
    for slot = 1, Slots do
        view.onClick(go, "Window/Form/Slot" .. slot, function()
            if form[slot] ~= 0 then form[slot] = 0 showForm() end
        end)
    end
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
    lifted = nil
    cards = { built = 0, reached = 0, objects = {} }
end

return HeroesPanel
