-- Script-visible classes: metatables of host objects, static class tables, enumerations, the null
-- sentinel, and publishing them under dotted global names.

local rt, natives = ...
local error, type, tostring, setmetatable, rawget, rawset, pairs, next =
      error, type, tostring, setmetatable, rawget, rawset, pairs, next
local format, gmatch = string.format, string.gmatch
local guard, guard0, guard1, no_member = rt.guard, rt.guard0, rt.guard1, rt.no_member
local G = _G

-- Equality runs the host's liveness predicates, which may fail like any host call.
local equals = guard(natives.equals)

-- Wrappers for members that take a fixed number of values and return none or one, by that number:
-- passing a fixed list is far cheaper than passing a variable one on this path of every call.
local FAIL = natives.fail
local fixed = {
  [0] = {
    function(f) return function() local r, m = f() if r == FAIL then error(m, 2) end end end,
    function(f) return function() local r, m = f() if r == FAIL then error(m, 2) end return r end end,
  },
  [1] = {
    function(f) return function(a) local r, m = f(a) if r == FAIL then error(m, 2) end end end,
    function(f) return function(a) local r, m = f(a) if r == FAIL then error(m, 2) end return r end end,
  },
  [2] = {
    function(f) return function(a, b) local r, m = f(a, b) if r == FAIL then error(m, 2) end end end,
    function(f) return function(a, b) local r, m = f(a, b) if r == FAIL then error(m, 2) end return r end end,
  },
  [3] = {
    function(f) return function(a, b, c) local r, m = f(a, b, c) if r == FAIL then error(m, 2) end end end,
    function(f) return function(a, b, c) local r, m = f(a, b, c) if r == FAIL then error(m, 2) end return r end end,
  },
  [4] = {
    function(f) return function(a, b, c, d) local r, m = f(a, b, c, d) if r == FAIL then error(m, 2) end end end,
    function(f) return function(a, b, c, d) local r, m = f(a, b, c, d) if r == FAIL then error(m, 2) end return r end end,
  },
}

local function wrap(entry)
  local f, results, arguments = entry[1], entry[2], entry[3]
  local by_arguments = arguments and fixed[arguments]
  if by_arguments then return by_arguments[results + 1](f) end
  return results == 0 and guard0(f) or guard1(f)
end

local function wrap_all(raw)
  local out = {}
  for k, entry in pairs(raw) do
    if type(entry) == "table" then
      out[k] = wrap(entry)
    else
      out[k] = guard(entry)
    end
  end
  return out
end

function rt.class(name, rawmethods, rawgetters, rawsetters)
  local methods, getters, setters = wrap_all(rawmethods), wrap_all(rawgetters), wrap_all(rawsetters)
  local mt = { __name = name, __metatable = name }
  mt.__index = function(obj, key)
    local m = methods[key]
    if m ~= nil then return m end
    local g = getters[key]
    if g ~= nil then return g(obj) end
    error(no_member("class", name, key), 2)
  end
  mt.__newindex = function(obj, key, value)
    local s = setters[key]
    if s ~= nil then s(obj, value) return end
    if getters[key] ~= nil then error(format("property '%s.%s' is read-only", name, tostring(key)), 2) end
    if methods[key] ~= nil then error(format("method '%s.%s' cannot be assigned", name, tostring(key)), 2) end
    error(no_member("class", name, key), 2)
  end
  mt.__eq = equals
  mt.__tostring = natives.tostring
  mt.__gc = natives.collect
  return mt, methods
end

function rt.callable(name, invoke)
  local mt = rt.class(name, {}, {}, {})
  mt.__call = guard(invoke)
  return mt
end

function rt.statics(name, instance_methods, rawmethods, rawgetters, rawsetters)
  local methods, getters, setters = wrap_all(rawmethods), wrap_all(rawgetters), wrap_all(rawsetters)
  -- Static methods are found by a plain table look-up (the hot path of scripts calling the client);
  -- properties, instance methods reached through the class and misses go through the function below.
  setmetatable(methods, {
    __index = function(_, key)
      local g = getters[key]
      if g ~= nil then return g() end
      local m = instance_methods[key]
      if m ~= nil then return m end
      error(no_member("class", name, key), 2)
    end,
  })
  return setmetatable({}, {
    __metatable = false,
    __tostring = function() return "class " .. name end,
    __index = methods,
    __newindex = function(_, key, value)
      local s = setters[key]
      if s ~= nil then s(value) return end
      if getters[key] ~= nil then error(format("property '%s.%s' is read-only", name, tostring(key)), 2) end
      error(no_member("class", name, key), 2)
    end,
  })
end

function rt.enum(name, values)
  return setmetatable({}, {
    __metatable = false,
    __tostring = function() return "enum " .. name end,
    __pairs = function() return next, values, nil end,
    __index = function(_, key)
      local v = values[key]
      if v ~= nil then return v end
      error(no_member("enumeration", name, key), 2)
    end,
    __newindex = function()
      error(format("enumeration '%s' is read-only", name), 2)
    end,
  })
end

function rt.publish(path, value)
  local t = G
  local parts = {}
  for part in gmatch(path, "[^%.]+") do parts[#parts + 1] = part end
  for i = 1, #parts - 1 do
    local nxt = rawget(t, parts[i])
    if nxt == nil then
      nxt = {}
      rawset(t, parts[i], nxt)
    elseif type(nxt) ~= "table" then
      error(format("cannot publish '%s': '%s' is not a table", path, parts[i]))
    end
    t = nxt
  end
  rawset(t, parts[#parts], value)
end

-- Null sentinel: destroyed host objects compare equal to it.
local null = natives.null
debug.getmetatable(null).__eq = equals
G.null = null
local isnull = guard(natives.isnull)
G.isnull = function(v) return v == nil or isnull(v) end

-- Values the host passes by copy (vectors, colours) --------------------------------------------

local select, getmetatable, sqrt, concat, unpack = select, getmetatable, math.sqrt, table.concat, table.unpack

function rt.struct(name, fields, defaults, constants)
  local n = #fields
  local mt = { __name = name, __metatable = name }
  local methods = {}
  mt.__index = function(_, key)
    local m = methods[key]
    if m ~= nil then return m end
    error(no_member("value", name, key), 2)
  end

  local function make(...)
    local v = {}
    for i = 1, n do
      local x = select(i, ...)
      if x == nil then
        x = defaults[i]
      elseif type(x) ~= "number" then
        error(format("bad argument #%d to '%s.New' (number expected, got %s)", i, name, type(x)), 2)
      end
      v[fields[i]] = x
    end
    return setmetatable(v, mt)
  end

  local function check(v, what)
    if type(v) ~= "table" or getmetatable(v) ~= name then
      error(format("%s: %s expected, got %s", what, name, type(v)), 3)
    end
  end

  local function map(a, f)
    local v = {}
    for i = 1, n do local k = fields[i] v[k] = f(a[k]) end
    return setmetatable(v, mt)
  end

  local function zip(a, b, f)
    local v = {}
    for i = 1, n do local k = fields[i] v[k] = f(a[k], b[k]) end
    return setmetatable(v, mt)
  end

  mt.__add = function(a, b) check(a, "+") check(b, "+") return zip(a, b, function(x, y) return x + y end) end
  mt.__sub = function(a, b) check(a, "-") check(b, "-") return zip(a, b, function(x, y) return x - y end) end
  mt.__unm = function(a) return map(a, function(x) return -x end) end
  mt.__mul = function(a, b)
    if type(a) == "number" then a, b = b, a end
    if type(b) == "number" then return map(a, function(x) return x * b end) end
    check(a, "*") check(b, "*")
    return zip(a, b, function(x, y) return x * y end)
  end
  mt.__div = function(a, b)
    if type(b) ~= "number" then error(format("/: a %s divides by a number, not a %s", name, type(b)), 2) end
    return map(a, function(x) return x / b end)
  end
  mt.__eq = function(a, b)
    for i = 1, n do local k = fields[i] if a[k] ~= b[k] then return false end end
    return true
  end
  mt.__tostring = function(v)
    local parts = {}
    for i = 1, n do parts[i] = format("%g", v[fields[i]]) end
    return name .. "(" .. concat(parts, ", ") .. ")"
  end

  local function dot(a, b)
    local s = 0
    for i = 1, n do local k = fields[i] s = s + a[k] * b[k] end
    return s
  end

  function methods.Magnitude(v) return sqrt(dot(v, v)) end
  function methods.SqrMagnitude(v) return dot(v, v) end
  function methods.Normalized(v)
    local m = sqrt(dot(v, v))
    if m == 0 then return map(v, function() return 0 end) end
    return map(v, function(x) return x / m end)
  end

  local class = {}
  class.New = make
  function class.Dot(a, b) check(a, name .. ".Dot") check(b, name .. ".Dot") return dot(a, b) end
  function class.Distance(a, b) check(a, name .. ".Distance") check(b, name .. ".Distance") return methods.Magnitude(a - b) end
  function class.Lerp(a, b, t)
    check(a, name .. ".Lerp") check(b, name .. ".Lerp")
    return zip(a, b, function(x, y) return x + (y - x) * t end)
  end

  local published = setmetatable({}, {
    __metatable = false,
    __tostring = function() return "value " .. name end,
    __index = function(_, key)
      local f = class[key]
      if f ~= nil then return f end
      local c = constants[key]
      if c ~= nil then return make(unpack(c)) end
      error(no_member("value", name, key), 2)
    end,
    __newindex = function() error(format("value '%s' is read-only", name), 2) end,
  })
  return mt, published
end
