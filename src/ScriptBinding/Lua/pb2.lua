-- "pb2": protocol-buffer encoding against message descriptions registered from Lua.
--   pb2.register("Person", { { 1, "name", "string" }, { 2, "id", "int32" }, { 3, "tags", "string", "repeated" },
--                            { 4, "home", "Address" }, { 5, "scores", "sint32", "packed" } })
--   local bytes = pb2.encode("Person", t); local t = pb2.decode("Person", bytes)
-- Scalar types: int32 int64 uint32 uint64 sint32 sint64 bool enum fixed32 sfixed32 fixed64 sfixed64 float double
-- string bytes; any other type name is a registered message. Labels: "optional" (default), "repeated", "packed".
-- Repeated scalars are read packed or unpacked alike. 64-bit values are Lua numbers (exact up to 2^53).
local struct = require "struct"
local floor, char, byte, concat, type, error, tostring = math.floor, string.char, string.byte, table.concat, type, error, tostring
local pack, unpack = struct.pack, struct.unpack

local pb2 = {}
local messages = {}

local VARINT, FIXED64, LENGTH, FIXED32 = 0, 1, 2, 5
local wireOf = {
  int32 = VARINT, int64 = VARINT, uint32 = VARINT, uint64 = VARINT, sint32 = VARINT, sint64 = VARINT,
  bool = VARINT, enum = VARINT, fixed32 = FIXED32, sfixed32 = FIXED32, float = FIXED32,
  fixed64 = FIXED64, sfixed64 = FIXED64, double = FIXED64, string = LENGTH, bytes = LENGTH,
}

local function fail(msg) error("pb2: " .. msg, 3) end

--- Registers (or replaces) the description of message `name`.
function pb2.register(name, fields)
  if type(name) ~= "string" or type(fields) ~= "table" then fail("register(name, fields) expects a string and a table") end
  local byNumber, list = {}, {}
  for i, f in ipairs(fields) do
    local number, fname, ftype, label = f[1], f[2], f[3], f[4] or "optional"
    if type(number) ~= "number" or number < 1 or number ~= floor(number) then fail("field " .. i .. " of " .. name .. " needs a positive field number") end
    if type(fname) ~= "string" or type(ftype) ~= "string" then fail("field " .. number .. " of " .. name .. " needs a name and a type") end
    if label ~= "optional" and label ~= "repeated" and label ~= "packed" then fail("unknown label '" .. tostring(label) .. "'") end
    local field = { number = number, name = fname, type = ftype, repeated = label ~= "optional", packed = label == "packed",
      wire = wireOf[ftype] or LENGTH, message = wireOf[ftype] == nil }
    byNumber[number] = field
    list[#list + 1] = field
  end
  table.sort(list, function(a, b) return a.number < b.number end)
  messages[name] = { name = name, list = list, byNumber = byNumber }
end

local function describe(name)
  local m = messages[name]
  if m == nil then fail("unknown message '" .. tostring(name) .. "'") end
  return m
end

-- ---- encoding ----

-- a non-negative integer below 2^64 held as two 32-bit halves
local function varint(buf, hi, lo)
  while hi > 0 or lo >= 128 do
    buf[#buf + 1] = char(lo % 128 + 128)
    lo = floor(lo / 128) + (hi % 128) * 33554432
    hi = floor(hi / 128)
  end
  buf[#buf + 1] = char(lo)
end

local function varnumber(buf, n)
  if n ~= floor(n) then fail("integer expected, got " .. n) end
  local hi = floor(n / 4294967296)
  local lo = n - hi * 4294967296
  if hi < 0 then hi = hi + 4294967296 end -- two's complement in 64 bits
  varint(buf, hi, lo)
end

local encodeMessage

local function encodeValue(buf, field, v)
  local t = field.type
  if field.message then
    if type(v) ~= "table" then fail("field '" .. field.name .. "' expects a table, got " .. type(v)) end
    local inner = encodeMessage(describe(t), v)
    varnumber(buf, #inner)
    buf[#buf + 1] = inner
  elseif t == "string" or t == "bytes" then
    if type(v) ~= "string" then fail("field '" .. field.name .. "' expects a string, got " .. type(v)) end
    varnumber(buf, #v)
    buf[#buf + 1] = v
  elseif t == "bool" then
    if type(v) ~= "boolean" then fail("field '" .. field.name .. "' expects a boolean, got " .. type(v)) end
    buf[#buf + 1] = v and "\1" or "\0"
  else
    if type(v) ~= "number" then fail("field '" .. field.name .. "' expects a number, got " .. type(v)) end
    if t == "sint32" or t == "sint64" then varnumber(buf, v >= 0 and v * 2 or -v * 2 - 1)
    elseif t == "fixed32" then buf[#buf + 1] = pack("<I4", v)
    elseif t == "sfixed32" then buf[#buf + 1] = pack("<i4", v)
    elseif t == "float" then buf[#buf + 1] = pack("<f", v)
    elseif t == "fixed64" then buf[#buf + 1] = pack("<L", v)
    elseif t == "sfixed64" then buf[#buf + 1] = pack("<l", v)
    elseif t == "double" then buf[#buf + 1] = pack("<d", v)
    else varnumber(buf, v) end
  end
end

encodeMessage = function(m, t)
  local buf = {}
  for _, field in ipairs(m.list) do
    local v = t[field.name]
    if v ~= nil then
      if field.repeated then
        if type(v) ~= "table" then fail("field '" .. field.name .. "' is repeated: a table is expected") end
        if field.packed and field.wire ~= LENGTH then
          local inner = {}
          for _, e in ipairs(v) do encodeValue(inner, field, e) end
          varnumber(buf, field.number * 8 + LENGTH)
          local s = concat(inner)
          varnumber(buf, #s)
          buf[#buf + 1] = s
        else
          for _, e in ipairs(v) do
            varnumber(buf, field.number * 8 + field.wire)
            encodeValue(buf, field, e)
          end
        end
      else
        varnumber(buf, field.number * 8 + field.wire)
        encodeValue(buf, field, v)
      end
    end
  end
  return concat(buf)
end

--- Encodes table `t` as message `name`; fields missing from `t` are left out.
function pb2.encode(name, t)
  if type(t) ~= "table" then fail("encode expects a table") end
  return encodeMessage(describe(name), t)
end

-- ---- decoding ----

local function readVarint(s, pos, limit)
  local hi, lo, scale = 0, 0, 1
  for i = 0, 9 do
    if pos > limit then fail("truncated varint") end
    local b = byte(s, pos)
    pos = pos + 1
    local bits = b % 128
    -- bits 0..31 go to lo, the rest to hi
    local shift = i * 7
    if shift < 28 then lo = lo + bits * scale
    elseif shift == 28 then lo = lo + (bits % 16) * scale; hi = hi + floor(bits / 16)
    else hi = hi + bits * 2 ^ (shift - 32) end
    scale = scale * 128
    if b < 128 then return hi % 4294967296, lo, pos end
  end
  fail("varint longer than 10 bytes")
end

local function decodeScalar(field, s, pos, limit)
  local t = field.type
  if t == "float" or t == "fixed32" or t == "sfixed32" then
    if pos + 3 > limit then fail("truncated " .. t) end
    local fmt = t == "float" and "<f" or t == "fixed32" and "<I4" or "<i4"
    local v = unpack(fmt, s, pos)
    return v, pos + 4
  elseif t == "double" or t == "fixed64" or t == "sfixed64" then
    if pos + 7 > limit then fail("truncated " .. t) end
    local fmt = t == "double" and "<d" or t == "fixed64" and "<L" or "<l"
    local v = unpack(fmt, s, pos)
    return v, pos + 8
  end
  local hi, lo
  hi, lo, pos = readVarint(s, pos, limit)
  if t == "bool" then return hi ~= 0 or lo ~= 0, pos end
  if t == "int32" or t == "enum" then
    if lo >= 2147483648 then lo = lo - 4294967296 end
    return lo, pos
  end
  if t == "uint32" then return lo, pos end
  if t == "int64" and hi >= 2147483648 then return (hi - 4294967296) * 4294967296 + lo, pos end
  local n = hi * 4294967296 + lo
  if t == "sint32" or t == "sint64" then
    if n % 2 == 0 then return n / 2, pos end
    return -(n + 1) / 2, pos
  end
  return n, pos
end

local decodeMessage

local function skip(wire, s, pos, limit)
  if wire == VARINT then local _, _, p = readVarint(s, pos, limit) return p end
  if wire == FIXED64 then return pos + 8 end
  if wire == FIXED32 then return pos + 4 end
  if wire == LENGTH then
    local _, n, p = readVarint(s, pos, limit)
    return p + n
  end
  fail("unsupported wire type " .. wire)
end

decodeMessage = function(m, s, pos, limit)
  local t = {}
  while pos <= limit do
    local hi, key
    hi, key, pos = readVarint(s, pos, limit)
    local number, wire = floor(key / 8) + hi * 536870912, key % 8
    local field = m.byNumber[number]
    if field == nil then
      pos = skip(wire, s, pos, limit)
    elseif wire == LENGTH and (field.message or field.wire == LENGTH) then
      local _, n
      _, n, pos = readVarint(s, pos, limit)
      if pos + n - 1 > limit then fail("truncated field '" .. field.name .. "'") end
      local v
      if field.message then v = decodeMessage(describe(field.type), s, pos, pos + n - 1)
      else v = s:sub(pos, pos + n - 1) end
      pos = pos + n
      if field.repeated then local list = t[field.name] or {} list[#list + 1] = v t[field.name] = list
      else t[field.name] = v end
    elseif wire == LENGTH and field.repeated then
      local _, n
      _, n, pos = readVarint(s, pos, limit)
      local stop = pos + n - 1
      if stop > limit then fail("truncated field '" .. field.name .. "'") end
      local list = t[field.name] or {}
      while pos <= stop do
        list[#list + 1], pos = decodeScalar(field, s, pos, stop)
      end
      t[field.name] = list
    elseif wire == field.wire then
      local v
      v, pos = decodeScalar(field, s, pos, limit)
      if field.repeated then local list = t[field.name] or {} list[#list + 1] = v t[field.name] = list
      else t[field.name] = v end
    else
      fail("field '" .. field.name .. "' of " .. m.name .. " has wire type " .. wire .. ", expected " .. field.wire)
    end
  end
  if pos ~= limit + 1 then fail("truncated data for " .. m.name) end
  return t
end

--- Decodes `bytes` as message `name` into a new table; unknown fields are skipped.
function pb2.decode(name, bytes)
  if type(bytes) ~= "string" then fail("decode expects a string") end
  return decodeMessage(describe(name), bytes, 1, #bytes)
end

return pb2
