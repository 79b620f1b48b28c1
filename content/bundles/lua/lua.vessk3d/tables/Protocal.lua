-- Replies the router hands to the scripts: key -> { name, waiting indicator, route (1 = JSON), skip native, spare }.
Protocal = {
    ["99-1"] = { "login", 1, 1, 0, 0 },
    ["1-1"] = { "create", 1, 1, 0, 0 },
    ["1-2"] = { "enter", 1, 1, 0, 0 },
    ["6-1"] = { "signInfo", 0, 1, 0, 0 },
    ["6-2"] = { "sign", 1, 1, 0, 0 },
    ["30-1"] = { "heroList", 0, 1, 0, 0 },
    ["30-2"] = { "saveForm", 1, 1, 0, 0 },
    ["30-3"] = { "heroPush", 0, 1, 0, 0 },
    ["31-1"] = { "stages", 0, 1, 0, 0 },
    ["31-2"] = { "fight", 1, 1, 0, 0 },
    ["40-1"] = { "chatTicket", 0, 1, 0, 0 },
}
