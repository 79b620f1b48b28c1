-- Event tables: ordered handler lists called with the event's arguments. The beat tables the shell pumps every
-- frame and the script-side broadcast "Event" are made of these.
local event = {}
event.__index = event

function event.new(name)
    return setmetatable({ name = name, handlers = {} }, event)
end

-- Adds handler(...) once; returns it so the caller can remove it later.
function event:Add(handler)
    for _, h in ipairs(self.handlers) do
        if h == handler then return handler end
    end
    self.handlers[#self.handlers + 1] = handler
    return handler
end

function event:Remove(handler)
    for i, h in ipairs(self.handlers) do
        if h == handler then
            table.remove(self.handlers, i)
            return
        end
    end
end

-- Calls every handler; a handler may remove itself or others while the call runs.
function event:Call(...)
    local snapshot = { unpack(self.handlers) }
    for _, h in ipairs(snapshot) do h(...) end
end

return event
