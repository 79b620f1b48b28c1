-- Replays a fight the game server simulated: every frame is one unit's attack or skill and the hits, deaths and hp
-- they cause. The skeletal heroes play their attack, hit and death animations, the attack's effect event ripples
-- over its targets, the damage floats over the target,
-- and the player can speed the replay up or skip to its end.
local view = require "ui/view"

local BattleReplay = {}

local Attack, Skill, Hit, CritHit, Die = 1, 2, 3, 4, 5
local Step = 0.8           -- seconds a frame takes at normal speed
local DamageShown = 0.55   -- share of a frame the damage stays over the target
local Speeds = { 1, 3 }
local Field = "Window/Battle"

local replay
-- the figures whose skeleton events reach the replay, per module object (subscribing twice would double them)
local subscribed = { root = nil, paths = {} }

local function unitPath(uid)
    return Field .. "/" .. (uid >= 10 and "E" or "P") .. (uid % 10)
end

local function figure(uid)
    return view.component(replay.root, unitPath(uid) .. "/Figure", "SkeletonAnimation")
end

local function play(uid, animation, loop)
    local skeleton = figure(uid)
    if not skeleton then return end
    skeleton.Loop = loop
    skeleton.AnimationName = animation
end

local function setSpeed(speed)
    replay.speed = speed
    for uid in pairs(replay.hp) do
        local skeleton = figure(uid)
        if skeleton then skeleton.TimeScale = speed end
    end
    view.setText(replay.root, Field .. "/Speed/Label", "加速 ×" .. speed)
end

local function clearDamage()
    for uid in pairs(replay.hp) do view.setText(replay.root, unitPath(uid) .. "/Damage", "") end
end

-- The attack's "Effects" event: a ripple plays over each of the attacker's targets.
local function slash(uid)
    if not replay then return end
    for _, target in ipairs(replay.targets[uid] or {}) do
        local go = view.find(replay.root, unitPath(target))
        local effect = go and EffectManager.Show("ClickEffects", "ripple_", go.Transform)
        if not effect then print("Battle: no effect over " .. target) end
        if effect then
            effect.loop = false
            effect.destroyOnFinish = true
            effect:Play()
        end
    end
end

local function listen(uid)
    if subscribed.root ~= replay.root then subscribed = { root = replay.root, paths = {} } end
    local path = unitPath(uid) .. "/Figure"
    if subscribed.paths[path] then return end
    local go = view.find(replay.root, path)
    if not go then return end
    subscribed.paths[path] = true
    local spine = LuaSpine.Get(go)
    spine.onEventHandler = function(text)
        if type(text) == "string" and text:find("^Effects|") then slash(uid) end
    end
    spine:AddEventHandler()
end

local function applyFrame(action)
    for uid in pairs(replay.hp) do
        if not replay.dead[uid] then play(uid, "idle", true) end
    end
    for _, f in ipairs(type(action.frameAction) == "table" and action.frameAction or {}) do
        local uid = f.heroTid
        if replay.hp[uid] then
            if f.atype == Attack or f.atype == Skill then
                replay.targets[uid] = {}
                for _, hit in ipairs(action.frameAction) do
                    if hit.atype == Hit or hit.atype == CritHit then table.insert(replay.targets[uid], hit.heroTid) end
                end
                listen(uid)
                play(uid, "atk", false)
            elseif f.atype == Hit or f.atype == CritHit then
                play(uid, "hit", false)
                replay.hp[uid] = f.value2
                view.setText(replay.root, unitPath(uid) .. "/Hp", tostring(f.value2))
                view.setText(replay.root, unitPath(uid) .. "/Damage", (f.atype == CritHit and "暴击 -" or "-") .. f.value1)
            elseif f.atype == Die then
                replay.dead[uid] = true
                play(uid, "dead", false)
            end
        end
    end
    view.setText(replay.root, Field .. "/Frame", "第 " .. replay.index .. " / " .. #replay.actions .. " 击")
end

local function finish()
    local done = replay.done
    BattleReplay.Stop()
    done()
end

-- The frame intervals of the replay in milliseconds: median and 90th percentile.
local function frameTimes(deltas)
    if #deltas == 0 then return "no frames" end
    table.sort(deltas)
    local function at(share) return deltas[math.max(1, math.ceil(#deltas * share))] * 1000 end
    return string.format("%d frames, median %.1f ms, p90 %.1f ms", #deltas, at(0.5), at(0.9))
end

local function tick(delta, unscaled)
    if not replay then return end
    replay.deltas[#replay.deltas + 1] = unscaled or delta
    replay.timer = replay.timer + delta * replay.speed
    -- once a frame: every call into the shell brings its path strings along
    if replay.timer >= Step * DamageShown and not replay.damageCleared then
        clearDamage()
        replay.damageCleared = true
    end
    if replay.timer < Step then return end
    replay.timer = 0
    replay.damageCleared = false
    replay.index = replay.index + 1
    if replay.index > #replay.actions then
        print("Battle: replay ended after " .. #replay.actions .. " frames; window " .. frameTimes(replay.deltas))
        finish()
        return
    end
    applyFrame(replay.actions[replay.index])
end

-- Shows the field of `root` with the reply's fighters and replays its frames; done() runs at the end or on skip.
function BattleReplay.Start(root, reply, done)
    BattleReplay.Stop()
    replay = { root = root, actions = type(reply.actions) == "table" and reply.actions or {}, index = 0, timer = 0,
               speed = 1, hp = {}, dead = {}, deltas = {}, targets = {}, done = done }
    for k = 1, 6 do
        for _, side in ipairs({ "P", "E" }) do
            local go = view.find(root, Field .. "/" .. side .. k)
            if go then go:SetActive(false) end
        end
    end
    for _, unit in ipairs(type(reply.units) == "table" and reply.units or {}) do
        local go = view.find(root, unitPath(unit.uid))
        if go then
            go:SetActive(true)
            replay.hp[unit.uid] = unit.hp
            view.setText(root, unitPath(unit.uid) .. "/Name", unit.name .. " Lv." .. unit.level)
            view.setText(root, unitPath(unit.uid) .. "/Hp", tostring(unit.hp))
            view.setText(root, unitPath(unit.uid) .. "/Damage", "")
            play(unit.uid, "idle", true)
        end
    end
    local field = view.find(root, Field)
    if field then field:SetActive(true) end
    view.onClick(root, Field .. "/Speed", function()
        if replay then setSpeed(replay.speed == Speeds[1] and Speeds[2] or Speeds[1]) end
    end)
    view.onClick(root, Field .. "/Skip", function()
        if replay then print("Battle: skipped at frame " .. replay.index) finish() end
    end)
    setSpeed(Speeds[1])
    view.setText(root, Field .. "/Frame", "")
    UpdateBeat:Add(tick)
    print("Battle: replay of " .. #replay.actions .. " frames")
end

function BattleReplay.Stop()
    UpdateBeat:Remove(tick)
    if replay and replay.root then
        local field = view.find(replay.root, Field)
        if field then field:SetActive(false) end
    end
    replay = nil
end

return BattleReplay
