-- Runs once per state. Arguments: the failure marker that C# callbacks return instead of raising, the C#
-- metamethods shared by every exported object, the marker a call by name returns when there is no function, and
-- the C# function told when the trace compiler is turned off.
local marker, gcObject, tostringObject, eqObject, notFound, interpreted = ...
local error, type, tostring, pairs, rawget, rawset, setmetatable, pcall = error, type, tostring, pairs, rawget, rawset, setmetatable, pcall
local globals = _G
local gmatch, traceback = string.gmatch, debug.traceback

-- LuaJIT places machine code within ±2 GB of its library, where a .NET process reserves most of the room. When no
-- area fits, the trace compiler flushes every trace and tries again each time a loop gets hot: dozens of mmap calls
-- per attempt, a hundredfold slowdown. Such a state runs interpreted instead. (27: "failed to allocate mcode memory".)
if jit and jit.attach then
  local off = jit.off
  jit.attach(function(what, _, _, _, reason)
    if what == "abort" and reason == 27 then off() interpreted() end
  end, "trace")
end

-- C# callbacks never raise: they return (marker, message) and the error is raised here, in Lua. A callback whose
-- argument count is known gets a wrapper without varargs, which the trace compiler handles better.
local function wrap(f, n)
  if n == 0 then
    return function() local r, e = f() if r == marker then error(e, 2) end return r end
  elseif n == 1 then
    return function(a) local r, e = f(a) if r == marker then error(e, 2) end return r end
  elseif n == 2 then
    return function(a, b) local r, e = f(a, b) if r == marker then error(e, 2) end return r end
  elseif n == 3 then
    return function(a, b, c) local r, e = f(a, b, c) if r == marker then error(e, 2) end return r end
  elseif n == 4 then
    return function(a, b, c, d) local r, e = f(a, b, c, d) if r == marker then error(e, 2) end return r end
  end
  return function(...)
    local r, e = f(...)
    if r == marker then error(e, 2) end
    return r
  end
end

local function accessors(cname, methods, getters, setters, open)
  local function index(self, k)
    local g = getters[k]
    if g ~= nil then
      local r, e = g(self)
      if r == marker then error(e, 2) end
      return r
    end
    local m = methods[k]
    if m ~= nil then return m end
    if setters[k] ~= nil then error("member '" .. tostring(k) .. "' of " .. cname .. " is write-only", 2) end
    return nil
  end
  local function newindex(self, k, v)
    local s = setters[k]
    if s ~= nil then
      local r, e = s(self, v)
      if r == marker then error(e, 2) end
      return
    end
    if getters[k] ~= nil or methods[k] ~= nil then
      error("member '" .. tostring(k) .. "' of " .. cname .. " is read-only", 2)
    end
    if open then rawset(self, k, v) return end
    error("no member '" .. tostring(k) .. "' in " .. cname, 2)
  end
  return index, newindex
end

local classes = {}
local described = {}
local empty = {}

-- sm/im: static and instance methods by name, sa/ia: their argument counts (absent when variable)
local function defineClass(name, sm, sa, sg, ss, im, ia, ig, is, ctor, basename, instances)
  local cls = {}
  for k, f in pairs(sm) do rawset(cls, k, wrap(f, sa[k])) end
  local smt = {}
  -- scripts may add their own fields to a class table; only exported members are guarded
  smt.__index, smt.__newindex = accessors(name, empty, sg, ss, true)
  if ctor ~= nil then
    local new = wrap(ctor)
    rawset(cls, "New", new)
    smt.__call = function(_, ...) return new(...) end
  end
  setmetatable(cls, smt)
  rawset(_G, name, cls)
  described[name] = { statics = sm, staticGetters = sg, staticSetters = ss, constructible = ctor ~= nil, base = basename }
  if not instances then return cls, nil end
  local methods = {}
  for k, f in pairs(im) do methods[k] = wrap(f, ia[k]) end
  local base = basename and classes[basename]
  if base then
    setmetatable(methods, { __index = base.methods })
    setmetatable(ig, { __index = base.getters })
    setmetatable(is, { __index = base.setters })
  end
  local mt = { __name = name, __gc = gcObject, __tostring = wrap(tostringObject, 1), __eq = wrap(eqObject, 2) }
  mt.__index, mt.__newindex = accessors(name, methods, ig, is, false)
  classes[name] = { methods = methods, getters = ig, setters = is }
  described[name].methods, described[name].getters, described[name].setters = im, ig, is
  return cls, mt
end

local function defineEnum(name, values)
  local getters = {}
  for k in pairs(values) do getters[k] = true end
  described[name] = { statics = empty, staticGetters = getters, staticSetters = empty, constructible = false, enum = true }
  local proxy = setmetatable({}, {
    __index = values,
    __newindex = function(_, k) error("member '" .. tostring(k) .. "' of " .. name .. " is read-only", 2) end,
  })
  rawset(_G, name, proxy)
  return proxy
end

-- metatable of C# objects whose class is not exported: they travel by reference but expose nothing
local objectMeta = { __name = "object", __gc = gcObject, __tostring = wrap(tostringObject, 1), __eq = wrap(eqObject, 2) }

-- what a registered class offers: members by name with "method" or their rights ("r", "w", "rw"), static ones and
-- instance ones (inherited included) apart; none for a name that is not registered
local function rights(getters, setters, name)
  local r, w = rawget(getters, name) ~= nil, rawget(setters, name) ~= nil
  return r and w and "rw" or r and "r" or "w"
end

local function membersOf(getters, setters, methods, into)
  for k in pairs(methods) do into[k] = into[k] or "method" end
  for k in pairs(getters) do into[k] = into[k] or rights(getters, setters, k) end
  for k in pairs(setters) do into[k] = into[k] or rights(getters, setters, k) end
end

local function describe(name)
  local d = described[name]
  if d == nil then return nil end
  local static, instance = {}, {}
  membersOf(d.staticGetters, d.staticSetters, d.statics, static)
  local c = d
  while c do
    if c.methods then membersOf(c.getters, c.setters, c.methods, instance) end
    c = c.base and described[c.base]
  end
  return { constructible = d.constructible, enum = d.enum == true, static = static, instance = instance }
end

local function registered()
  local names = {}
  for k in pairs(described) do names[#names + 1] = k end
  table.sort(names)
  return names
end

rawset(_G, "ScriptReflection", { Describe = describe, Registered = registered })

local function handler(m)
  if type(m) ~= "string" then m = tostring(m) end
  return traceback(m, 2)
end

local function lookup(path)
  local v = _G
  for part in gmatch(path, "[^%.]+") do
    local t = type(v)
    if t ~= "table" and t ~= "userdata" then return nil end
    v = v[part]
    if v == nil then return nil end
  end
  return v
end

-- A call by name from C# runs one of these closures, made once per module, function and argument count. Each call
-- looks the function up again, so a redefined one is the one called: raw first (no metamethod runs), then by the
-- path look-up, which reaches inherited functions and treats its errors as "not found". The function runs as a
-- tail call, which leaves no frame of the closure in a traceback.
local function find(m, f, path)
  local t = rawget(globals, m)
  if type(t) == "table" then
    local fn = rawget(t, f)
    if type(fn) == "function" then return fn end
  end
  local ok, fn = pcall(lookup, path)
  if ok and type(fn) == "function" then return fn end
end

local function byName(m, f, n)
  local path = m .. "." .. f
  if n == 0 then
    return function() local fn = find(m, f, path) if fn then return fn() end return notFound end
  elseif n == 1 then
    return function(a) local fn = find(m, f, path) if fn then return fn(a) end return notFound end
  elseif n == 2 then
    return function(a, b) local fn = find(m, f, path) if fn then return fn(a, b) end return notFound end
  elseif n == 3 then
    return function(a, b, c) local fn = find(m, f, path) if fn then return fn(a, b, c) end return notFound end
  elseif n == 4 then
    return function(a, b, c, d) local fn = find(m, f, path) if fn then return fn(a, b, c, d) end return notFound end
  end
  error("calls by name take at most four arguments")
end

local function index(t, k) return t[k] end
local function newindex(t, k, v) t[k] = v end

return {
  wrap = wrap, defineClass = defineClass, defineEnum = defineEnum, objectMeta = objectMeta,
  handler = handler, lookup = lookup, byName = byName, index = index, newindex = newindex,
  compiles = jit ~= nil and (jit.status()),
  cache = setmetatable({}, { __mode = "v" }),
}
