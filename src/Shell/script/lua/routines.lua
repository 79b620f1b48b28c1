-- Frame-resumed routines for the scripts, run by the script host: coroutine.start(f, ...) runs f as a routine at
-- once; inside it coroutine.wait(seconds), coroutine.step(frames) and coroutine.waitforendofframe() hand the
-- routine to the host, which resumes it on a later frame. coroutine.stop(co) ends one before its next resume.
local runner = ...
local create, resume, running, status, yield = coroutine.create, coroutine.resume, coroutine.running, coroutine.status, coroutine.yield
local stopped = setmetatable({}, { __mode = "k" })

local function continue(co, ...)
    if stopped[co] or status(co) == "dead" then return end
    local ok, err = resume(co, ...)
    -- the host reports the failure with the routine's own stack
    if not ok then error(debug.traceback(co, tostring(err)), 0) end
end

local function handOver(schedule, what)
    local co = running()
    if co == nil then error(what .. " must be called inside a routine", 3) end
    schedule(function() continue(co) end)
    return yield()
end

function coroutine.start(f, ...)
    local co = create(f)
    continue(co, ...)
    return co
end

function coroutine.wait(seconds)
    return handOver(function(go) runner:RunAfterSeconds(seconds, go) end, "coroutine.wait")
end

function coroutine.step(frames)
    return handOver(function(go) runner:RunAfterFrames(frames or 1, go) end, "coroutine.step")
end

function coroutine.waitforendofframe()
    return handOver(function(go) runner:RunAtEndOfFrame(go) end, "coroutine.waitforendofframe")
end

function coroutine.stop(co)
    if co then stopped[co] = true end
end
