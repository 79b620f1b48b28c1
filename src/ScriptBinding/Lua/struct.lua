-- "struct": pack and unpack fixed-size values; the work is done by the C# core.
local core = ...
local unpackValues = unpack
local struct = {}

--- struct.pack(fmt, v1, v2, ...) -> string
function struct.pack(fmt, ...)
  return core.pack(fmt, { n = select("#", ...), ... })
end

--- struct.unpack(fmt, s [, pos]) -> v1, v2, ..., next position
function struct.unpack(fmt, s, pos)
  local t = core.unpack(fmt, s, pos or 1)
  return unpackValues(t, 1, t.n)
end

--- struct.size(fmt) -> bytes taken by a format without strings
function struct.size(fmt)
  return core.size(fmt)
end

return struct
