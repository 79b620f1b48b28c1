-- Entry file of the game scripts: the shell runs it, then calls Main().
function Main()
    print("Main: scripts started")
end
