-- Named script events: screens listen by name; the shell calls Event.Brocast (for example
-- "Loginmodel.login_resetlogin" when the channel SDK asks for a new login).
local event = require "event"

local named = {}

Event = {}

function Event.AddListener(name, handler)
    named[name] = named[name] or event.new(name)
    return named[name]:Add(handler)
end

function Event.RemoveListener(name, handler)
    if named[name] then named[name]:Remove(handler) end
end

function Event.Brocast(name, ...)
    if named[name] then named[name]:Call(...) end
end
