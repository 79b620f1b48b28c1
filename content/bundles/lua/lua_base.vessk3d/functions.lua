-- Small helpers shared by every script.
function string.trim(s)
    return (s:gsub("^%s+", ""):gsub("%s+$", ""))
end

function table.count(t)
    local n = 0
    for _ in pairs(t) do n = n + 1 end
    return n
end
