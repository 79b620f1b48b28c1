-- Replies the router hands to the scripts: key -> { name, waiting indicator, route (1 = JSON), skip native, spare }.
Protocal = {
    ["99-1"] = { "login", 1, 1, 0, 0 },
    ["1-1"] = { "create", 1, 1, 0, 0 },
    ["1-2"] = { "enter", 1, 1, 0, 0 },
    ["6-1"] = { "signInfo", 0, 1, 0, 0 },
    ["6-2"] = { "sign", 1, 1, 0, 0 },
}
