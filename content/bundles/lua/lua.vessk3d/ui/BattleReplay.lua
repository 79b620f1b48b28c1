-- Replays a fight the game server simulated: every frame is one unit's attack or skill and the hits, deaths and hp
-- they cause. An attacking hero runs to its target (the skeleton's move animation), strikes and runs back; a skill
-- is cast from where the hero stands at every target. The attack animation's "Effects" event is the moment of the
-- blow: the targets flinch or fall, the slash or burst plays over them, the damage floats up and the hit sounds.
-- The player can speed the replay up or skip to its end.
local view = require "ui/view"

local BattleReplay = {}

local Attack, Skill, Hit, CritHit, Die = 1, 2, 3, 4, 5
-- seconds at normal speed: the run to the target (and back), the attack animation, the pause after a frame
local Run, Strike, Rest = 0.3, 0.9, 0.15
local Opening = 0.6        -- the lines face each other this long before the first frame
local DamageShown, DamageRise = 0.7, 50
local DamageHome = 150     -- the damage label's height over its unit in the template
local Reach = 110          -- how far before its target an attacker stops
local EffectHeight = 60    -- effects play over the target's body, not at its feet
local Speeds = { 1, 3 }
local Field = "Window/Battle"

local replay
-- the figures whose skeleton events reach the replay, per module object (subscribing twice would double them)
local subscribed = { root = nil, paths = {} }

local function unitPath(uid)
    return Field .. "/" .. (uid >= 10 and "E" or "P") .. (uid % 10)
end

-- A fighter's parts, found once when the replay starts: its object, figure, and hp and damage labels.
local function parts(root, uid)
    local path = unitPath(uid)
    local damage = view.find(root, path .. "/Damage")
    return {
        go = view.find(root, path),
        figure = view.component(root, path .. "/Figure", "SkeletonAnimation"),
        hp = view.component(root, path .. "/Hp", "Label"),
        damage = damage and damage.Transform,
        damageText = view.component(root, path .. "/Damage", "Label"),
    }
end

local function unit(uid)
    return replay.parts[uid] and replay.parts[uid].go
end

local function figure(uid)
    return replay.parts[uid] and replay.parts[uid].figure
end

local function setLabel(label, text)
    if label then label.Text = text end
end

local function play(uid, animation, loop)
    local skeleton = figure(uid)
    if not skeleton then return end
    skeleton.Loop = loop
    skeleton.AnimationName = animation
end

local function sound(name)
    AudioManager.GetInstance():PlaySound(name)
end

local function setSpeed(speed)
    replay.speed = speed
    for uid in pairs(replay.hp) do
        local skeleton = figure(uid)
        if skeleton then skeleton.TimeScale = speed end
    end
    view.setText(replay.root, Field .. "/Speed/Label", "加速 ×" .. speed)
end

local function place(uid, x, y)
    local go = unit(uid)
    if go then go.Transform.LocalPosition = ScriptValues.Vector3(x, y, 0) end
end

local function home(uid)
    local at = replay.homes[uid]
    place(uid, at.x, at.y)
end

-- The damage over a unit: shown at the blow, rising, gone after DamageShown seconds.
local function showDamage(uid, text)
    setLabel(replay.parts[uid].damageText, text)
    replay.damage[uid] = 0
end

local function floatDamage(step)
    for uid, age in pairs(replay.damage) do
        age = age + step
        local label = replay.parts[uid].damage
        if age >= DamageShown then
            setLabel(replay.parts[uid].damageText, "")
            replay.damage[uid] = nil
            age = 0
        else
            replay.damage[uid] = age
        end
        if label then label.LocalPosition = ScriptValues.Vector3(0, DamageHome + DamageRise * age / DamageShown, 0) end
    end
end

local function effect(uid, name, prefix)
    local go = unit(uid)
    local shown = go and EffectManager.Show(name, prefix, go.Transform)
    if not shown then print("Battle: no effect over " .. uid) return end
    shown.Transform.LocalPosition = ScriptValues.Vector3(0, EffectHeight, 0)
    shown.loop = false
    shown.destroyOnFinish = true
    shown.framerate = 20 * replay.speed
    shown:Play()
end

-- The blow of the current frame: hits, deaths, effects, damage and sounds, once.
local function strike(onEvent)
    local frame = replay.frame
    if not frame or frame.struck then return end
    frame.struck = true
    for _, hit in ipairs(frame.hits) do
        replay.hp[hit.uid] = hit.hp
        setLabel(replay.parts[hit.uid].hp, tostring(hit.hp))
        showDamage(hit.uid, (hit.crit and "暴击 -" or "-") .. hit.damage)
        effect(hit.uid, "BattleEffects", frame.melee and "slash_" or "burst_")
        if frame.deaths[hit.uid] then
            replay.dead[hit.uid] = true
            play(hit.uid, "dead", false)
        else
            play(hit.uid, "hit", false)
        end
    end
    sound(next(frame.deaths) and "death" or "hit")
    if onEvent then replay.onEvent = replay.onEvent + 1 else replay.late = replay.late + 1 end
    print("Battle: frame " .. replay.index .. ", " .. frame.actor .. " struck " .. #frame.hits .. (onEvent and " on the attack's event" or " without the event"))
end

local function listen(uid)
    if subscribed.root ~= replay.root then subscribed = { root = replay.root, paths = {} } end
    local path = unitPath(uid) .. "/Figure"
    local skeleton = figure(uid)
    if subscribed.paths[path] or not skeleton then return end
    subscribed.paths[path] = true
    local spine = LuaSpine.Get(skeleton.SceneObject)
    spine.onEventHandler = function(text)
        if replay and replay.frame and replay.frame.actor == uid and type(text) == "string" and text:find("^Effects|") then
            strike(true)
        end
    end
    spine:AddEventHandler()
end

-- Reads one BattleActionVO into the current frame: who acts, how, and what its blow does.
local function readFrame(action)
    local entries = type(action.frameAction) == "table" and action.frameAction or {}
    local frame = { hits = {}, deaths = {}, t = 0, phase = 0 }
    for _, f in ipairs(entries) do
        if (f.atype == Attack or f.atype == Skill) and not frame.actor then
            frame.actor, frame.melee, frame.target = f.heroTid, f.atype == Attack, f.value1
        elseif (f.atype == Hit or f.atype == CritHit) and replay.parts[f.heroTid] then
            table.insert(frame.hits, { uid = f.heroTid, damage = f.value1, hp = f.value2, crit = f.atype == CritHit })
        elseif f.atype == Die then
            frame.deaths[f.heroTid] = true
        end
    end
    if not (frame.actor and replay.hp[frame.actor]) then return nil end
    local from, to = replay.homes[frame.actor], replay.homes[frame.target]
    frame.melee = frame.melee and to ~= nil
    if frame.melee then
        local side = frame.actor >= 10 and 1 or -1
        frame.from, frame.to = from, { x = to.x + side * Reach, y = to.y }
        frame.length = Run + Strike + Run + Rest
    else
        frame.length = Strike + Rest
    end
    return frame
end

-- The frame's phases in order: run out, strike, run back (melee only), rest; each begins once.
local function beginPhase(frame, phase)
    frame.phase = phase
    if phase == 1 then
        play(frame.actor, "move", true)
    elseif phase == 2 then
        listen(frame.actor)
        play(frame.actor, "atk", false)
        sound(frame.melee and "atk" or "skill")
    elseif phase == 3 then
        strike(false)
        if frame.melee then play(frame.actor, "move", true) end
    elseif phase == 4 then
        if frame.melee then home(frame.actor) end
        if not replay.dead[frame.actor] then play(frame.actor, "idle", true) end
        for _, hit in ipairs(frame.hits) do
            if not replay.dead[hit.uid] then play(hit.uid, "idle", true) end
        end
    end
end

local function advance(frame)
    local t = frame.t
    local run = frame.melee and Run or 0
    local phase = t < run and 1 or t < run + Strike and 2 or t < run + Strike + run and 3 or 4
    for p = frame.phase + 1, phase do
        if p ~= 1 or frame.melee then beginPhase(frame, p) end
    end
    if not frame.melee then return end
    local share
    if phase == 1 then share = t / Run elseif phase == 3 then share = 1 - (t - Run - Strike) / Run end
    if share then
        place(frame.actor, frame.from.x + (frame.to.x - frame.from.x) * share, frame.from.y + (frame.to.y - frame.from.y) * share)
    elseif phase == 2 then
        place(frame.actor, frame.to.x, frame.to.y)
    end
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

local function nextFrame()
    while replay.index < #replay.actions do
        replay.index = replay.index + 1
        replay.frame = readFrame(replay.actions[replay.index])
        if replay.frame then
            view.setText(replay.root, Field .. "/Frame", "第 " .. replay.index .. " / " .. #replay.actions .. " 击")
            return true
        end
    end
    return false
end

local function tick(delta, unscaled)
    if not replay then return end
    replay.deltas[#replay.deltas + 1] = unscaled or delta
    local step = delta * replay.speed
    floatDamage(step)
    if replay.opening > 0 then
        replay.opening = replay.opening - step
        return
    end
    local frame = replay.frame
    if frame then
        frame.t = frame.t + step
        advance(frame)
        if frame.t < frame.length then return end
    end
    if not nextFrame() then
        print("Battle: replay ended after " .. #replay.actions .. " frames, " .. replay.onEvent .. " struck on the attack's event, "
            .. replay.late .. " without it; window " .. frameTimes(replay.deltas))
        finish()
        return
    end
    advance(replay.frame)
end

-- Shows the field of `root` with the reply's fighters and replays its frames; done() runs at the end or on skip.
function BattleReplay.Start(root, reply, done)
    BattleReplay.Stop()
    replay = { root = root, actions = type(reply.actions) == "table" and reply.actions or {}, index = 0,
               speed = 1, hp = {}, dead = {}, deltas = {}, damage = {}, homes = {}, parts = {}, onEvent = 0, late = 0, opening = Opening, done = done }
    for k = 1, 6 do
        for _, side in ipairs({ "P", "E" }) do
            local go = view.find(root, Field .. "/" .. side .. k)
            if go then go:SetActive(false) end
        end
    end
    for _, fighter in ipairs(type(reply.units) == "table" and reply.units or {}) do
        local uid = fighter.uid
        local go = view.find(root, unitPath(uid))
        if go then
            go:SetActive(true)
            replay.hp[uid] = fighter.hp
            replay.parts[uid] = parts(root, uid)
            view.dressFigure(replay.parts[uid].figure, fighter.quality)
            local at = go.Transform.LocalPosition
            replay.homes[uid] = { x = ScriptValues.X(at), y = ScriptValues.Y(at) }
            view.setText(root, unitPath(uid) .. "/Name", fighter.name .. " Lv." .. fighter.level)
            view.setText(root, unitPath(uid) .. "/Hp", tostring(fighter.hp))
            view.setText(root, unitPath(uid) .. "/Damage", "")
            play(uid, "idle", true)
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
    local sides = { 0, 0 }
    for uid in pairs(replay.hp) do sides[uid >= 10 and 2 or 1] = sides[uid >= 10 and 2 or 1] + 1 end
    print("Battle: replay of " .. #replay.actions .. " frames, " .. sides[1] .. " against " .. sides[2])
end

-- Ends the replay; the fighters stand at their places again for the next one.
function BattleReplay.Stop()
    UpdateBeat:Remove(tick)
    if replay and replay.root then
        for uid in pairs(replay.homes) do home(uid) end
        local field = view.find(replay.root, Field)
        if field then field:SetActive(false) end
    end
    replay = nil
end

return BattleReplay
