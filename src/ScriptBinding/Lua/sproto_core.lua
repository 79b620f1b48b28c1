-- "sproto.core": sproto records. The schema is given as text (the usual sproto syntax) rather than as a
-- pre-compiled bundle:
--   local sp = core.newproto([[ .Person { name 0 : string  age 1 : integer  children 2 : *Person } ]])
--   local st = core.querytype(sp, "Person")
--   local bin = core.encode(st, { name = "Alice", age = 13 }); local t, used = core.decode(st, bin)
--   core.pack(bin) / core.unpack(packed) apply the zero-packing; core.protocol(sp, name or tag) gives
--   tag, request type, response type of a protocol.
-- Field types: integer, integer(n) (n decimal digits), boolean, string, binary, double, a type name, and *T arrays.
local struct = require "struct"
local spack, sunpack = struct.pack, struct.unpack
local floor, char, byte, sub, concat, type, error, tostring, tonumber, pairs, ipairs =
  math.floor, string.char, string.byte, string.sub, table.concat, type, error, tostring, tonumber, pairs, ipairs

local core = {}

local function fail(msg) error("sproto: " .. msg, 3) end

-- ---- schema text ----

local builtin = { integer = true, boolean = true, string = true, binary = true, double = true }

local function tokenize(text)
  local tokens = {}
  text = text:gsub("#[^\n]*", "")
  -- braces and colons are tokens of their own even when they touch a word
  for piece in (text:gsub("([{}:])", " %1 ")):gmatch("%S+") do
    tokens[#tokens + 1] = piece
  end
  return tokens
end

local function parse(text)
  local tokens, pos = tokenize(text), 1
  local types, protocols, pending = {}, {}, {}
  local function peek() return tokens[pos] end
  local function take(expected)
    local t = tokens[pos]
    if t == nil then fail("unexpected end of schema") end
    if expected and t ~= expected then fail("'" .. expected .. "' expected near '" .. t .. "'") end
    pos = pos + 1
    return t
  end
  local parseType
  local function parseFields(fullname)
    local fields, tags, names = {}, {}, {}
    take("{")
    while peek() ~= "}" do
      local t = peek()
      if t == nil then fail("unfinished type " .. fullname) end
      if t:sub(1, 1) == "." then
        take()
        parseType(fullname .. "." .. t:sub(2))
      else
        local name = take()
        local tag = tonumber(take())
        if tag == nil or tag < 0 or tag ~= floor(tag) then fail("bad tag for field '" .. name .. "' of " .. fullname) end
        take(":")
        local ftype = take()
        local array = false
        if ftype:sub(1, 1) == "*" then array, ftype = true, ftype:sub(2) end
        local decimal = 1
        local base, arg = ftype:match("^([%w_%.]+)%(([%w_]*)%)$")
        if base then
          ftype = base
          if base == "integer" then decimal = 10 ^ (tonumber(arg) or fail("bad decimal count in " .. name)) end
        end
        if tags[tag] then fail("duplicate tag " .. tag .. " in " .. fullname) end
        if names[name] then fail("duplicate field '" .. name .. "' in " .. fullname) end
        local field = { name = name, tag = tag, type = ftype, array = array, decimal = decimal, scope = fullname }
        tags[tag], names[name] = field, field
        fields[#fields + 1] = field
        if not builtin[ftype] then pending[#pending + 1] = field end
      end
    end
    take("}")
    table.sort(fields, function(a, b) return a.tag < b.tag end)
    return { name = fullname, fields = fields, byTag = tags }
  end
  parseType = function(fullname)
    if types[fullname] then fail("redefined type " .. fullname) end
    types[fullname] = true
    types[fullname] = parseFields(fullname)
  end
  while peek() do
    local t = take()
    if t:sub(1, 1) == "." then
      parseType(t:sub(2))
    else
      local tag = tonumber(take())
      if tag == nil then fail("bad tag for protocol '" .. t .. "'") end
      local p = { name = t, tag = tag }
      take("{")
      while peek() ~= "}" do
        local kind = take()
        if kind ~= "request" and kind ~= "response" then fail("'request' or 'response' expected in protocol " .. t) end
        if peek() == "{" then
          local inline = t .. "." .. kind
          types[inline] = parseFields(inline)
          p[kind] = inline
        else
          p[kind] = { ref = take(), scope = "" }
        end
      end
      take("}")
      protocols[#protocols + 1] = p
    end
  end
  local function resolve(name, scope)
    while true do
      local full = scope == "" and name or scope .. "." .. name
      if type(types[full]) == "table" then return types[full] end
      if scope == "" then fail("unknown type '" .. name .. "'") end
      scope = scope:match("^(.*)%.[^%.]*$") or ""
    end
  end
  for _, field in ipairs(pending) do field.struct = resolve(field.type, field.scope) end
  local byName, byTag = {}, {}
  for _, p in ipairs(protocols) do
    for _, kind in ipairs({ "request", "response" }) do
      local r = p[kind]
      if type(r) == "table" then p[kind] = resolve(r.ref, "") elseif r then p[kind] = types[r] end
    end
    byName[p.name], byTag[p.tag] = p, p
  end
  return { types = types, protocols = byName, protocolTags = byTag }
end

function core.newproto(text)
  if type(text) ~= "string" then fail("newproto expects the schema text") end
  return parse(text)
end

function core.deleteproto() end

function core.querytype(sp, name)
  local st = type(sp) == "table" and sp.types[name]
  if type(st) ~= "table" then fail("unknown type '" .. tostring(name) .. "'") end
  return st
end

function core.protocol(sp, key)
  local p = type(key) == "number" and sp.protocolTags[key] or sp.protocols[key]
  if p == nil then return nil end
  if type(key) == "number" then return p.name, p.request, p.response end
  return p.tag, p.request, p.response
end

-- ---- encoding ----

local function u16(n) return char(n % 256, floor(n / 256)) end
local function u32(n) return spack("<I4", n) end

local function fitsInt32(n) return n >= -2147483648 and n <= 2147483647 end

local encodeStruct

local function checkInteger(field, v)
  if type(v) ~= "number" then fail("field '" .. field.name .. "' expects an integer, got " .. type(v)) end
  v = v * field.decimal
  local r = floor(v + 0.5)
  if field.decimal == 1 and r ~= v then fail("field '" .. field.name .. "' expects an integer, got " .. v) end
  return r
end

local function encodeArray(field, list)
  if type(list) ~= "table" then fail("field '" .. field.name .. "' expects a table (array)") end
  local parts, t = {}, field.type
  if #list == 0 then return "" end
  if t == "integer" then
    local wide = false
    local values = {}
    for i, v in ipairs(list) do values[i] = checkInteger(field, v) if not fitsInt32(values[i]) then wide = true end end
    parts[1] = wide and "\8" or "\4"
    for i, v in ipairs(values) do parts[i + 1] = spack(wide and "<l" or "<i4", v) end
  elseif t == "boolean" then
    for i, v in ipairs(list) do parts[i] = v and "\1" or "\0" end
  elseif t == "double" then
    parts[1] = "\8"
    for i, v in ipairs(list) do parts[i + 1] = spack("<d", v) end
  else
    for i, v in ipairs(list) do
      local s
      if field.struct then s = encodeStruct(field.struct, v)
      elseif type(v) == "string" then s = v
      else fail("field '" .. field.name .. "' expects strings, got " .. type(v)) end
      parts[i] = u32(#s) .. s
    end
  end
  return concat(parts)
end

encodeStruct = function(st, t)
  if type(t) ~= "table" then fail("a table is expected for " .. st.name .. ", got " .. type(t)) end
  local header, data, tag = {}, {}, 0
  for _, field in ipairs(st.fields) do
    local v = t[field.name]
    if v ~= nil then
      if field.tag > tag then header[#header + 1] = u16((field.tag - tag) * 2 - 1) end
      tag = field.tag + 1
      local inline, payload
      if field.array then payload = encodeArray(field, v)
      elseif field.struct then payload = encodeStruct(field.struct, v)
      elseif field.type == "integer" then
        local n = checkInteger(field, v)
        if n >= 0 and n < 0x7fff then inline = (n + 1) * 2
        elseif fitsInt32(n) then payload = spack("<i4", n)
        else payload = spack("<l", n) end
      elseif field.type == "boolean" then
        if type(v) ~= "boolean" then fail("field '" .. field.name .. "' expects a boolean, got " .. type(v)) end
        inline = v and 4 or 2
      elseif field.type == "double" then
        if type(v) ~= "number" then fail("field '" .. field.name .. "' expects a number, got " .. type(v)) end
        payload = spack("<d", v)
      else
        if type(v) ~= "string" then fail("field '" .. field.name .. "' expects a string, got " .. type(v)) end
        payload = v
      end
      if inline then header[#header + 1] = u16(inline)
      else
        header[#header + 1] = "\0\0"
        data[#data + 1] = u32(#payload) .. payload
      end
    end
  end
  return u16(#header) .. concat(header) .. concat(data)
end

function core.encode(st, t) return encodeStruct(st, t) end

-- ---- decoding ----

local function need(s, pos, n, what)
  if pos + n - 1 > #s then fail("truncated data (" .. what .. ")") end
end

local function readU16(s, pos) need(s, pos, 2, "header") local a, b = byte(s, pos, pos + 1) return a + b * 256 end
local function readU32(s, pos) need(s, pos, 4, "length") return (sunpack("<I4", s, pos)) end

local decodeStruct

local function decodeArray(field, s, pos, size)
  local list, t, stop = {}, field.type, pos + size
  if size == 0 then return list end
  if t == "integer" or t == "double" then
    local width = byte(s, pos)
    if width ~= 4 and width ~= 8 then fail("bad integer width " .. tostring(width) .. " in field '" .. field.name .. "'") end
    pos = pos + 1
    local fmt = t == "double" and "<d" or width == 4 and "<i4" or "<l"
    while pos < stop do
      need(s, pos, width, field.name)
      local v = sunpack(fmt, s, pos)
      list[#list + 1] = t == "integer" and v / field.decimal or v
      pos = pos + width
    end
  elseif t == "boolean" then
    for i = pos, stop - 1 do list[#list + 1] = byte(s, i) ~= 0 end
  else
    while pos < stop do
      local n = readU32(s, pos)
      pos = pos + 4
      need(s, pos, n, field.name)
      if field.struct then list[#list + 1] = decodeStruct(field.struct, sub(s, pos, pos + n - 1))
      else list[#list + 1] = sub(s, pos, pos + n - 1) end
      pos = pos + n
    end
  end
  return list
end

decodeStruct = function(st, s)
  local t = {}
  local count = readU16(s, 1)
  local dataPos = 3 + count * 2
  need(s, 1, dataPos - 1, "header")
  local tag = 0
  for i = 0, count - 1 do
    local v = readU16(s, 3 + i * 2)
    if v % 2 == 1 then
      tag = tag + (v + 1) / 2
    else
      local field = st.byTag[tag]
      if v == 0 then
        local n = readU32(s, dataPos)
        local start = dataPos + 4
        need(s, start, n, "field " .. tag)
        dataPos = start + n
        if field then
          if field.array then t[field.name] = decodeArray(field, s, start, n)
          elseif field.struct then t[field.name] = decodeStruct(field.struct, sub(s, start, start + n - 1))
          elseif field.type == "integer" then
            if n ~= 4 and n ~= 8 then fail("bad integer size " .. n .. " in field '" .. field.name .. "'") end
            t[field.name] = sunpack(n == 4 and "<i4" or "<l", s, start) / field.decimal
          elseif field.type == "double" then t[field.name] = (sunpack("<d", s, start))
          else t[field.name] = sub(s, start, start + n - 1) end
        end
      elseif field then
        local n = v / 2 - 1
        if field.type == "boolean" then t[field.name] = n ~= 0
        else t[field.name] = n / field.decimal end
      end
      tag = tag + 1
    end
  end
  return t, dataPos - 1
end

--- Decodes a record; returns the table and the number of bytes it took.
function core.decode(st, s)
  if type(s) ~= "string" then fail("decode expects a string") end
  return decodeStruct(st, s)
end

-- ---- zero packing ----

function core.pack(s)
  local out, i, n = {}, 1, #s
  local pad = (8 - n % 8) % 8
  s = s .. string.rep("\0", pad)
  n = #s
  while i <= n do
    local group = sub(s, i, i + 7)
    local bits, bytes = 0, {}
    for k = 1, 8 do
      local c = byte(group, k)
      if c ~= 0 then bits = bits + 2 ^ (k - 1) bytes[#bytes + 1] = char(c) end
    end
    if bits == 255 then
      -- a run of raw groups: this one and following groups with at most two zero bytes
      local j, count = i + 8, 1
      while j <= n and count < 256 do
        local zeros = select(2, sub(s, j, j + 7):gsub("%z", ""))
        if zeros > 2 then break end
        j, count = j + 8, count + 1
      end
      out[#out + 1] = "\255" .. char(count - 1) .. sub(s, i, j - 1)
      i = j
    else
      out[#out + 1] = char(bits) .. concat(bytes)
      i = i + 8
    end
  end
  return concat(out)
end

function core.unpack(s)
  local out, i, n = {}, 1, #s
  while i <= n do
    local header = byte(s, i)
    i = i + 1
    if header == 255 then
      if i > n then fail("truncated packed data") end
      local count = (byte(s, i) + 1) * 8
      i = i + 1
      if i + count - 1 > n then fail("truncated packed data") end
      out[#out + 1] = sub(s, i, i + count - 1)
      i = i + count
    else
      for k = 0, 7 do
        if header % 2 == 1 then
          if i > n then fail("truncated packed data") end
          out[#out + 1] = sub(s, i, i)
          i = i + 1
        else
          out[#out + 1] = "\0"
        end
        header = floor(header / 2)
      end
    end
  end
  return concat(out)
end

return core
