-- Entry file of the game scripts: the shell runs it, then calls Main() once. The beat tables exist from here on,
-- because the shell's per-frame pump looks them up at its first frame.
require "functions"
local event = require "event"

UpdateBeat = event.new("UpdateBeat")
LateUpdateBeat = event.new("LateUpdateBeat")
FixedUpdateBeat = event.new("FixedUpdateBeat")

function Main()
    -- the shell's log and the scripts' prints share the terminal: keep them in order
    io.stdout:setvbuf("line")
    math.randomseed(os.time())
    print("Main: scripts started")
end
