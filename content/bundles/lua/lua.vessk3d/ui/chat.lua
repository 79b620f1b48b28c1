-- The world channel's client over the scripts' websocket channel. The game server hands an entered player a ticket
-- (40-1) with the chat server's address; the chat server admits the ticket's holder and sends every message of the
-- channel, the player's own included, after the recent ones. Messages are binary, built and read with ByteBuffer:
-- "CHAT", a kind byte, then the kind's fields. Voice messages are recorded, uploaded and played through the
-- voice SDK; a message carries the voice file's id and length.
local view = require "ui/view"

local chat = {}

local TicketKey = "40-1"
local Magic = "CHAT"
local Join, Say, Joined, Message, Refused = 1, 2, 11, 12, 13
local WorldChannel = 0
local Kept = 50

chat.TextKind, chat.VoiceKind = 0, 1
-- the chat server's bound, checked here first so the player hears of it at once
chat.MaxLength = 100

local state = "idle" -- idle, ticket, connecting, joining, joined
local ticket
local me = { id = "", name = "" }
local messages = {}
local listener
local voiceFiles = {}
local recording = false

local function text(index, ...)
    return string.format(languagemanager.getlanguagebyid("chat", index), ...)
end

local function notify(event, data)
    if listener then listener(event, data) end
end

local function status(line)
    chat.status = line
    notify("status", line)
end

-- Characters of a UTF-8 text: the bytes that do not continue a sequence.
function chat.Length(s)
    return select(2, s:gsub("[^\128-\191]", ""))
end

local function frame(kind)
    local buffer = ByteBuffer.New()
    buffer:WriteBuffer(Magic)
    buffer:WriteByte(kind)
    return buffer
end

local function gme()
    return GMEManager.GetInstance()
end

local function voicePath(name)
    return World.Current.App.PersistentDataPath .. "/voice/" .. name .. ".wav"
end

local function say(kind, words, fileId, seconds)
    local buffer = frame(Say)
    buffer:WriteByte(WorldChannel)
    buffer:WriteByte(kind)
    buffer:WriteString(words)
    buffer:WriteString(fileId)
    buffer:WriteInt(seconds)
    NetworkManager.GetInstance():SendMessage(buffer)
end

local function onVoice(event, data)
    if event == "GME_SENDRECORDEDFILE" then
        local fileId, seconds = data:Get("fileId"), math.floor(data:Get("fileTime") or 0)
        voiceFiles[fileId] = voicePath(data:Get("fileName"))
        print("Chat: voice recorded " .. fileId .. " (" .. seconds .. " s)")
        if state == "joined" then say(chat.VoiceKind, "", fileId, seconds) end
    elseif event == "GME_PLAYFILE_BEGIN" then
        print("Chat: playing " .. data:Get("filePath"))
        notify("playing", data:Get("filePath"))
    elseif event == "GME_PLAYFILE_COMPLETE" then
        print("Chat: played " .. data:Get("filePath") .. ", code " .. data:Get("code"))
        notify("played", data:Get("filePath"))
    elseif event == "GME_ERROR" then
        print("Chat: voice error " .. data:Get("code"))
        view.toast(text(7, data:Get("code")))
    end
end

-- The voice SDK for this player, with the application id and key the game server gave.
local function startVoice(reply)
    local manager = gme()
    manager.LuaCallback = onVoice
    manager:Init(tostring(reply.voice_app_id or ""), tostring(GlobalModel.GetUser().id), tostring(reply.voice_key or ""))
end

local function onTicket(reply)
    local ok, msg = network.Result(reply)
    if not ok then
        state = "idle"
        status(msg)
        return
    end
    if type(reply.host) ~= "string" or not tonumber(reply.port) or type(reply.ticket) ~= "string" then
        state = "idle"
        status(text(4))
        print("Chat: the ticket reply names no chat server")
        return
    end
    ticket = reply.ticket
    startVoice(reply)
    state = "connecting"
    NetworkManager.GetInstance():Connect(reply.host, tonumber(reply.port))
end

local function readMessage(buffer)
    local m = {}
    m.channel = buffer:ReadByte()
    m.kind = buffer:ReadByte()
    m.userId = buffer:ReadString()
    m.name = buffer:ReadString()
    m.time = buffer:ReadLong()
    m.text = buffer:ReadString()
    m.fileId = buffer:ReadString()
    m.seconds = buffer:ReadInt()
    m.mine = m.userId == me.id
    return m
end

local function received(bytes)
    local buffer = ByteBuffer.New(bytes)
    for _ = 1, #Magic do buffer:ReadByte() end
    local kind = buffer:ReadByte()
    if kind == Joined then
        me.id, me.name = buffer:ReadString(), buffer:ReadString()
        local earlier = buffer:ReadInt()
        state = "joined"
        messages = {}
        notify("reset")
        status(text(2))
        print("Chat: joined as " .. me.name .. ", " .. earlier .. " earlier messages")
    elseif kind == Message then
        local m = readMessage(buffer)
        messages[#messages + 1] = m
        if #messages > Kept then table.remove(messages, 1) end
        if m.kind == chat.VoiceKind then
            print("Chat: voice from " .. m.name .. " (" .. m.seconds .. " s) " .. m.fileId)
        else
            print("Chat: message from " .. m.name .. ": " .. m.text)
        end
        notify("message", m)
    elseif kind == Refused then
        local reason, why = buffer:ReadByte(), buffer:ReadString()
        print("Chat: refused (" .. reason .. "): " .. why)
        view.toast(why)
    end
end

-- the websocket channel's events, which the network table hands over
local channel = {}

function channel.connected()
    state = "joining"
    local buffer = frame(Join)
    buffer:WriteString(ticket)
    NetworkManager.GetInstance():SendMessage(buffer)
end

function channel.message(bytes)
    if type(bytes) ~= "string" or bytes:sub(1, #Magic) ~= Magic then return end
    local ok, problem = pcall(received, bytes)
    if not ok then print("Chat: a message could not be read: " .. tostring(problem)) end
end

function channel.closed()
    state = "idle"
    status(text(3))
    print("Chat: disconnected")
end

function channel.failed()
    state = "idle"
    status(text(4))
    print("Chat: could not connect")
end

function chat.Initialize()
    network.On(TicketKey, onTicket)
    network.UseChannel(channel)
    -- a fresh script start (back at login) leaves nobody's connection open
    NetworkManager.GetInstance():Disconnect()
end

-- Connects when not connected or connecting: ticket, websocket, join.
function chat.Start()
    if state ~= "idle" then return end
    state = "ticket"
    status(text(1))
    SocketManager.GetInstance():LuaPushMessage(0, 40, 1, Util.GetTableToASObject({}))
end

-- handler(event, data) hears of "reset" (the history follows), "message", "status", "playing" and "played".
function chat.Listen(handler)
    listener = handler
end

function chat.Messages()
    return messages
end

function chat.IsJoined()
    return state == "joined"
end

-- Sends a text to the world channel; false (with the reason shown) when it cannot go.
function chat.SayText(words)
    words = string.trim(words or "")
    if words == "" then return false end
    if chat.Length(words) > chat.MaxLength then
        view.toast(text(5, chat.MaxLength))
        return false
    end
    if state ~= "joined" then
        view.toast(chat.status or text(1))
        chat.Start()
        return false
    end
    say(chat.TextKind, words, "", 0)
    return true
end

function chat.StartRecording()
    if recording or state ~= "joined" or not gme().isInit then return false end
    recording = true
    gme():StartRecording(voicePath(string.format("rec_%d_%04d", os.time(), math.random(0, 9999))))
    status(text(6))
    return true
end

-- The recording is uploaded and, once it has its file id, sent as a voice message.
function chat.StopRecording()
    if not recording then return end
    recording = false
    gme():StopRecording()
    status(text(2))
end

-- Where a voice message is on this device: the player's own recording, or the download of someone else's.
function chat.PathOf(m)
    return voiceFiles[m.fileId] or voicePath(m.fileId)
end

-- Plays a voice message (downloading it first when it is not here); playing it again stops it.
function chat.Play(m)
    if m.kind ~= chat.VoiceKind or m.fileId == "" then return end
    gme():PlayRecordedFile(chat.PathOf(m), m.fileId)
end

return chat
