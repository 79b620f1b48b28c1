-- Model notifications the scripts listen to: name -> { listener key, cut flag }.
LuaMessageEvent = {
    RegisterSucceed = { 1, 0 },
    RegisterFailed = { 2, 0 },
    EnterFailed = { 3, 0 },
    UpdateUserAfter = { 4, 0 },
}

-- The listener keys by name, so screens need not repeat the numbers.
local keys = {}
for name, entry in pairs(LuaMessageEvent) do keys[name] = entry[1] end
return keys
