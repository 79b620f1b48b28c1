-- Small helpers the screens share: finding parts of a shown module, texts, clicks and short messages.
local view = {}

function view.find(root, path)
    return SceneHelper.GetObject(root, path)
end

-- The component of class `kind` on the part at `path`, or nil.
function view.component(root, path, kind)
    return SceneHelper.GetComponent(root, path, kind)
end

function view.setText(root, path, text)
    local label = view.component(root, path, "Label")
    if label then label.Text = text end
end

-- Calls handler(go) when the part at `path` is clicked, after the button sound.
function view.onClick(root, path, handler)
    local go = view.find(root, path)
    if go then
        EventListener.Get(go).OnClick = function(clicked)
            AudioManager.PlayButtonSound()
            handler(clicked)
        end
    end
end

-- Dresses a hero's skeletal figure for its quality: the highest quality wears the gold armour.
function view.dressFigure(skeleton, quality)
    if skeleton and skeleton.Skeleton then skeleton.Skeleton:SetSkin((quality or 0) >= 5 and "gold" or "default") end
end

-- The background music of a screen, kept as the one to return to.
function view.music(name)
    LuaHelper.GetSoundManager():PlayMusic(name, true)
end

function view.toast(text)
    if text and text ~= "" then LabelAlert.Show(text, nil) end
end

-- The text typed into the input at `path`, trimmed.
function view.value(root, path)
    local input = view.component(root, path, "TextInput")
    return input and string.trim(input.Value) or ""
end

function view.setValue(root, path, text)
    local input = view.component(root, path, "TextInput")
    if input then input.Value = text end
end

-- Turns the button at `path` off while the request it sent waits for its answer, so quick clicks send it once.
-- Returns the release: call it when the answer (or a failure) comes; after `seconds` (10) it releases itself.
function view.busy(root, path, seconds)
    local button = view.component(root, path, "Button")
    if not button then return function() end end
    button.IsEnabled = false
    local deadline = os.time() + (seconds or 10)
    local beat
    local function release()
        if not beat then return end
        UpdateBeat:Remove(beat)
        beat = nil
        -- the screen may have closed meanwhile, taking the button with it
        pcall(function() button.IsEnabled = true end)
    end
    beat = UpdateBeat:Add(function()
        if os.time() >= deadline then release() end
    end)
    return release
end

return view
