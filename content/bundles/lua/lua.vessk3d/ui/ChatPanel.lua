-- The chat screen: the world channel's recent messages, newest at the bottom, each with its sender and time; a
-- field to write in (Enter sends), and a button held down to record a voice message. Texts show as typed: the
-- rows' labels never read colour codes.
local view = require "ui/view"
local chat = require "ui/chat"

local ChatPanel = {}

local ItemTemplate = "Modules/Chat/ChatItem.prefab"
local Input = "Window/Input"
-- rows from the top-left of the list's 840 × 420 clip region
local Left, Top, Gap, HeadHeight, VoiceHeight, MinTextHeight = -405, 200, 12, 28, 50, 30
local MaxRows = 50

local root, content, scroll, template
local rows = {}
local voiceLabels = {}
local nextY = Top

local function text(index, ...)
    return string.format(languagemanager.getlanguagebyid("chat", index), ...)
end

local function clearRows()
    for _, row in ipairs(rows) do SceneObject.Destroy(row) end
    rows, voiceLabels, nextY = {}, {}, Top
end

local function toBottom()
    if not scroll then return end
    scroll:InvalidateBounds()
    scroll:SetDragAmount(0, 1)
end

local function addRow(m)
    local go = ScriptScene.Instantiate(template, content.Transform)
    ScreenArt.Dress(go)
    go.Transform.LocalPosition = ScriptValues.Vector3(Left, nextY, 0)
    view.setText(go, "Head", m.name .. "  " .. os.date("%H:%M:%S", math.floor(m.time / 1000)))
    local height = HeadHeight
    if m.kind == chat.VoiceKind then
        view.setText(go, "Text", "")
        view.setText(go, "Voice/Label", text(8, m.seconds))
        view.onClick(go, "Voice", function() chat.Play(m) end)
        voiceLabels[chat.PathOf(m)] = { label = view.component(go, "Voice/Label", "Label"), seconds = m.seconds }
        height = height + VoiceHeight
    else
        view.find(go, "Voice"):SetActive(false)
        local label = view.component(go, "Text", "Label")
        label.Text = m.text
        height = height + math.max(MinTextHeight, ScriptValues.Y(label.PrintedSize))
    end
    nextY = nextY - height - Gap
    rows[#rows + 1] = go
end

local function showAll()
    clearRows()
    for _, m in ipairs(chat.Messages()) do addRow(m) end
    toBottom()
end

local function onChat(event, data)
    if not root then return end
    if event == "reset" then
        clearRows()
    elseif event == "message" then
        if #rows >= MaxRows then showAll() else addRow(data) toBottom() end
    elseif event == "status" then
        view.setText(root, "Window/Status", data)
    elseif event == "playing" or event == "played" then
        local entry = voiceLabels[data]
        if entry and entry.label then entry.label.Text = event == "playing" and text(9) or text(8, entry.seconds) end
    end
end

local function send()
    if chat.SayText(view.value(root, Input)) then view.setValue(root, Input, "") end
end

function ChatPanel.Initialize()
    chat.Initialize()
end

function ChatPanel.Open(go)
    root = go
    content = view.find(go, "Window/List/Content")
    scroll = view.component(go, "Window/List", "ScrollView")
    template = AssetManager.Instace:LoadAsset(ItemTemplate)
    rows, voiceLabels, nextY = {}, {}, Top
    ScreenArt.Dress(go)
    languagemanager.localize(go)
    view.onClick(go, "Window/Close", function() ModuleManager.Hide() end)
    view.onClick(go, "Window/Send", send)
    local voice = view.find(go, "Window/Voice")
    if voice then
        EventListener.Get(voice).OnPress = function(_, pressed)
            if pressed then chat.StartRecording() else chat.StopRecording() end
        end
    end
    view.setText(go, "Window/Status", chat.status or "")
    chat.Listen(onChat)
    showAll()
    chat.Start()
    print("Chat: shown")
end

function ChatPanel.Close()
    chat.Listen(nil)
    root, content, scroll = nil, nil, nil
    rows, voiceLabels = {}, {}
end

return ChatPanel
