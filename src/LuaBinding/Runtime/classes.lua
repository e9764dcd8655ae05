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

local function wrap_all(raw)
  local out = {}
  for k, entry in pairs(raw) do
    if type(entry) == "table" then
      out[k] = entry[2] == 0 and guard0(entry[1]) or guard1(entry[1])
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
