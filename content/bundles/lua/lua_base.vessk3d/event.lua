-- Event tables: ordered handler lists called with the event's arguments. The beat tables the shell pumps every
-- frame and the script-side broadcast "Event" are made of these.
local event = {}
event.__index = event

function event.new(name)
    return setmetatable({ name = name, handlers = {} }, event)
end

-- Adds handler(...) once; returns it so the caller can remove it later. The optional name ("CityView.Update") is
-- what an error of the handler is reported under; without it the handler's file and line are.
function event:Add(handler, name)
    for _, h in ipairs(self.handlers) do
        if h == handler then return handler end
    end
    self.handlers[#self.handlers + 1] = handler
    if name then
        self.names = self.names or setmetatable({}, { __mode = "k" })
        self.names[handler] = name
    end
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

local function describe(self, h)
    local info = debug.getinfo(h, "S")
    local where = info and (info.short_src .. ":" .. info.linedefined) or "?"
    local name = self.names and self.names[h]
    return (self.name or "event") .. " handler " .. (name and (name .. " (" .. where .. ")") or where)
end

-- the handler and arguments of the call in progress, read by the trampoline before the handler runs
local target, args, count
local function trampoline() return target(unpack(args, 1, count)) end

-- Calls every handler; a handler may remove itself or others while the call runs. A failing handler does not stop
-- the others: after the round the failures are raised together, each naming its handler, with its own traceback.
function event:Call(...)
    local snapshot = { unpack(self.handlers) }
    local callArgs, callCount = { ... }, select("#", ...)
    local failures
    for _, h in ipairs(snapshot) do
        target, args, count = h, callArgs, callCount
        local ok, err = xpcall(trampoline, debug.traceback)
        if not ok then
            failures = failures or {}
            failures[#failures + 1] = describe(self, h) .. " failed: " .. tostring(err)
        end
    end
    if failures then error(table.concat(failures, "\n"), 0) end
end

return event
