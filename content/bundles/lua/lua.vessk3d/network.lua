-- Network entry points: the game socket's replies routed to the scripts by "Protocal", and the handlers of the
-- scripts' own websocket channel.
local cjson = require "cjson.safe"

local handlers = {}

network = {}

-- Routes the game socket's script replies (JSON text) to the handler registered for their message key.
function network.Initialize()
    SocketManager.GetInstance().onMessage = function(sn, key, payload, kind)
        local handler = handlers[key]
        if not handler then return end
        local reply = kind == 1 and cjson.decode(payload) or payload
        if reply == nil then
            print("network: reply " .. key .. " is not JSON")
            return
        end
        handler(reply, sn)
    end
end

-- handler(reply, sn) receives the replies of message key "dest-cmd"; one handler per key.
function network.On(key, handler)
    handlers[key] = handler
end

-- The result block of a reply: ok when result is 1, with the server's message otherwise.
function network.Result(reply)
    local result = type(reply) == "table" and reply.actionResult or nil
    if type(result) ~= "table" then return false, "服务器返回数据有误" end
    return result.result == 1, result.msg or ""
end

-- The websocket channel's events go to the one client that owns the channel (the chat).
local channel

function network.UseChannel(listener)
    channel = listener
end

function network.OnConnected()
    print("network: websocket connected")
    if channel then channel.connected() end
end

function network.OnException()
    print("network: websocket error")
end

function network.OnDisconnected()
    print("network: websocket closed")
    if channel then channel.closed() end
end

function network.OnConnectFailed()
    print("network: websocket connection failed")
    if channel then channel.failed() end
end

function network.OnMessage(bytes)
    if channel then channel.message(bytes) end
end
