-- The game table the shell calls into once the resources are current.
Game = {}

function Game.Initialize()
    print("Game.Initialize")
end

function Game.ModuleOpen(name)
    return false
end

function Game.ModuleClose(name)
end
