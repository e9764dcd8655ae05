namespace Morrowfenwick.LuaBinding;

/// <summary>
/// The script half of the binding: argument-error raising, class tables, the sandbox, routines and
/// the looper. It runs once per state, before any host script, with the host's natives and the table
/// of Scripts/guard.lua (which runs just before it) as arguments.
/// </summary>
/// <remarks>
/// Host functions never raise Lua errors themselves (a long jump across managed frames is undefined);
/// they return a failure tag and a message, and <c>guard</c> raises the error from script code.
/// </remarks>
internal static class LuaRuntimeScript
{
    public const string ChunkName = "=binding";

    public const string Source = """
local natives, guards = ...
local FAIL = natives.fail
local error, type, select, tostring, setmetatable, rawget, rawset, rawequal, pairs, ipairs, next, pcall, xpcall =
      error, type, select, tostring, setmetatable, rawget, rawset, rawequal, pairs, ipairs, next, pcall, xpcall
local format, gmatch, concat, remove = string.format, string.gmatch, table.concat, table.remove
local traceback = debug.traceback
local co_create, co_resume, co_yield, co_running, co_status = coroutine.create, coroutine.resume, coroutine.yield, coroutine.running, coroutine.status
local raw_load = load
local G = _G

local rt = {}

local function check(first, ...)
  if rawequal(first, FAIL) then error((...), 2) end
  return first, ...
end

local function guard(f)
  return function(...) return check(f(...)) end
end
rt.guard = guard

-- Equality runs the host's liveness predicates, which may fail like any host call.
local equals = guard(natives.equals)

-- Members with a fixed number of results come as { f, count }: their check needs no variable result list.
local function guard0(f)
  return function(...)
    local r, m = f(...)
    if r == FAIL then error(m, 2) end
  end
end

local function guard1(f)
  return function(...)
    local r, m = f(...)
    if r == FAIL then error(m, 2) end
    return r
  end
end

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

function rt.handler(e)
  local msg
  if type(e) == "string" then
    msg = e
  else
    local ok, s = pcall(tostring, e)
    msg = ok and s or ("(error object is a " .. type(e) .. " value)")
  end
  return { msg, traceback(nil, 2) }
end

-- Script-visible classes -------------------------------------------------------------------------

local function no_member(what, name, key)
  return format("%s '%s' has no member '%s'", what, name, tostring(key))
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
    __newindex = function(_, key)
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

-- Calls by name ----------------------------------------------------------------------------------

local paths, path_count = {}, 0

-- Dotted names are split once; the cache is bounded so names built at run time cannot grow it for ever.
local function split(name)
  local parts = paths[name]
  if parts then return parts end
  parts = {}
  for part in gmatch(name, "[^%.]+") do parts[#parts + 1] = part end
  if path_count < 1024 then
    paths[name] = parts
    path_count = path_count + 1
  end
  return parts
end

local function resolve(name)
  local v = G
  local parts = split(name)
  for i = 1, #parts do
    if type(v) ~= "table" then return nil end
    v = v[parts[i]]
    if v == nil then return nil end
  end
  return v
end
rt.resolve = resolve

-- Sandbox ----------------------------------------------------------------------------------------

local function denied(name)
  return function() error(name .. " is not available to scripts", 2) end
end

local function closed_library(lib, keep)
  local t = {}
  for _, k in ipairs(keep) do t[k] = G[lib][k] end
  return setmetatable(t, {
    __metatable = false,
    __index = function(_, k) error(lib .. "." .. tostring(k) .. " is not available to scripts", 2) end,
  })
end

G.io = closed_library("io", {})
G.debug = closed_library("debug", { "traceback" })
package.loaded.io = G.io
package.loaded.debug = G.debug
for _, k in ipairs({ "execute", "remove", "rename", "exit", "getenv", "tmpname", "setlocale" }) do
  os[k] = denied("os." .. k)
end
string.dump = denied("string.dump")
package.loadlib = denied("package.loadlib")
package.cpath = ""

G.load = function(chunk, name, mode, env)
  if mode ~= nil and mode ~= "t" then
    error("only text chunks can be loaded (mode 't')", 2)
  end
  return raw_load(chunk, name, "t", env)
end

local readscript = guard(natives.readscript)

local function loadscript(name, env)
  local source, chunkname = readscript(name)
  if source == nil then return nil, chunkname end
  return raw_load(source, chunkname, "t", env or G)
end

G.loadfile = function(name, mode, env)
  if type(name) ~= "string" then error("bad argument #1 to 'loadfile' (script name expected)", 2) end
  return loadscript(name, env)
end

G.dofile = function(name)
  if type(name) ~= "string" then error("bad argument #1 to 'dofile' (script name expected)", 2) end
  local f, err = loadscript(name)
  if f == nil then error(err, 2) end
  return f()
end

local preload_searcher = package.searchers[1]
package.searchers = {
  preload_searcher,
  function(modname)
    local f, err = loadscript((modname:gsub("%.", "/")))
    if f == nil then
      if err:find("not found", 1, true) then return err end
      error(err, 0)
    end
    return f, modname
  end,
}

local log = natives.log
G.print = function(...)
  local n = select("#", ...)
  local parts = {}
  for i = 1, n do parts[i] = tostring((select(i, ...))) end
  log(concat(parts, "\t"))
end

-- Routines ---------------------------------------------------------------------------------------

local WAIT_FRAMES, WAIT_SECONDS, WAIT_DONE = 1, 2, 3
local restartbudget, overtime, describe = natives.restartbudget, natives.overtime, guards.describe
local routines = {}
local owned = setmetatable({}, { __mode = "k" })
local isasync, isdone = natives.isasync, guard(natives.isdone)
local handle_mt = { __metatable = false, __name = "Routine", __tostring = function() return "routine" end }
local records = setmetatable({}, { __mode = "k" })

-- Budgets and yields: a yield is trusted only when it is one of the waits below ---------------------

local function shown(v)
  local kind = type(v)
  if kind == "number" or kind == "boolean" or kind == "nil" then return tostring(v) end
  if kind == "string" then return format("%q", v:sub(1, 40)) end
  return kind
end

local function is_wait(kind, value)
  if kind == WAIT_FRAMES then return type(value) == "number" and value >= 1 and value % 1 == 0 end
  if kind == WAIT_SECONDS then return type(value) == "number" and value == value end
  return kind == WAIT_DONE and isasync(value)
end

local function settle(rec, ok, kind, value)
  if not ok then
    rec.dead = true
    local shown_ok, message = pcall(tostring, kind)
    return { shown_ok and message or "(error object is a " .. type(kind) .. " value)", traceback(rec.co, nil, 1) }
  end
  if co_status(rec.co) == "dead" then
    rec.dead = true
    return nil
  end
  if not is_wait(kind, value) then
    rec.dead = true
    return { format("%s yielded (%s, %s), which is no wait: routines wait with Routine.WaitFrame, "
      .. "Routine.WaitFrames, Routine.WaitSeconds or Routine.WaitUntilDone", rec.name, shown(kind), shown(value)),
      traceback(rec.co, nil, 1) }
  end
  rec.kind, rec.value = kind, value
  rec.elapsed = 0
  return nil
end

-- ------------------------------------------------------------------------------------------------

local function current_routine(what)
  local co = co_running()
  if owned[co] == nil then
    error(what .. " can only wait inside a routine started with Routine.Start", 3)
  end
end

local Routine = {}

function Routine.Start(fn, ...)
  if type(fn) ~= "function" then
    error("bad argument #1 to 'Routine.Start' (function expected, got " .. type(fn) .. ")", 2)
  end
  local rec = { co = co_create(fn), name = "routine (" .. describe(fn) .. ")" }
  local handle = setmetatable({}, handle_mt)
  records[handle] = rec
  owned[rec.co] = rec
  routines[#routines + 1] = rec
  local failure = settle(rec, co_resume(rec.co, ...))
  if failure ~= nil then error(failure[1] .. "\n" .. failure[2], 2) end
  return handle
end

function Routine.Stop(handle)
  local rec = records[handle]
  if rec == nil then
    error("bad argument #1 to 'Routine.Stop' (routine expected, got " .. type(handle) .. ")", 2)
  end
  rec.dead = true
end

function Routine.IsRunning(handle)
  local rec = records[handle]
  return rec ~= nil and not rec.dead
end

function Routine.WaitFrame()
  current_routine("Routine.WaitFrame")
  return co_yield(WAIT_FRAMES, 1)
end

function Routine.WaitFrames(n)
  current_routine("Routine.WaitFrames")
  if type(n) ~= "number" or n < 1 or n % 1 ~= 0 then
    error("bad argument #1 to 'Routine.WaitFrames' (positive whole number expected, got " .. tostring(n) .. ")", 2)
  end
  return co_yield(WAIT_FRAMES, n)
end

function Routine.WaitSeconds(seconds)
  current_routine("Routine.WaitSeconds")
  if type(seconds) ~= "number" then
    error("bad argument #1 to 'Routine.WaitSeconds' (number expected, got " .. type(seconds) .. ")", 2)
  end
  return co_yield(WAIT_SECONDS, seconds)
end

function Routine.WaitUntilDone(operation)
  current_routine("Routine.WaitUntilDone")
  if not isasync(operation) then
    error("bad argument #1 to 'Routine.WaitUntilDone' (asynchronous operation expected, got " .. type(operation) .. ")", 2)
  end
  return co_yield(WAIT_DONE, operation)
end

G.Routine = setmetatable({}, {
  __metatable = false,
  __index = function(_, k)
    local f = Routine[k]
    if f == nil then error(no_member("library", "Routine", k), 2) end
    return f
  end,
  __newindex = function() error("library 'Routine' is read-only", 2) end,
})

local function compact(list)
  local j = 1
  for i = 1, #list do
    local rec = list[i]
    list[i] = nil
    if not rec.dead then
      list[j] = rec
      j = j + 1
    end
  end
end

function rt.startroutine(fn, ...)
  return Routine.Start(fn, ...)
end

function rt.tick(dt)
  local failures = {}
  local n = #routines
  for i = 1, n do
    local rec = routines[i]
    if not rec.dead then
      local ready = false
      local kind = rec.kind
      if kind == WAIT_FRAMES then
        rec.value = rec.value - 1
        ready = rec.value <= 0
      elseif kind == WAIT_SECONDS then
        rec.elapsed = rec.elapsed + dt
        ready = rec.elapsed >= rec.value
      else
        local ok, done = pcall(isdone, rec.value)
        if not ok then
          rec.dead = true
          failures[#failures + 1] = { tostring(done), traceback(rec.co, nil, 1) }
        end
        ready = ok and done
      end
      if ready and not rec.dead then
        restartbudget(rec.name)
        failures[#failures + 1] = settle(rec, co_resume(rec.co))
      end
    end
  end
  compact(routines)
  return failures
end

function rt.routinecount()
  local n = 0
  for i = 1, #routines do if not routines[i].dead then n = n + 1 end end
  return n
end

-- Looper -----------------------------------------------------------------------------------------

local beats = { Frame = {}, AfterFrame = {}, PhysicsStep = {} }
local listener_mt = { __metatable = false, __name = "LooperListener" }
local listeners = setmetatable({}, { __mode = "k" })
local Looper = {}

function Looper.Add(kind, fn, self)
  local list = beats[kind]
  if list == nil then
    error("bad argument #1 to 'Looper.Add' (\"Frame\", \"AfterFrame\" or \"PhysicsStep\" expected, got " .. tostring(kind) .. ")", 2)
  end
  if type(fn) ~= "function" then
    error("bad argument #2 to 'Looper.Add' (function expected, got " .. type(fn) .. ")", 2)
  end
  local rec = { fn = fn, self = self, name = kind .. " listener (" .. describe(fn) .. ")" }
  local handle = setmetatable({}, listener_mt)
  listeners[handle] = rec
  list[#list + 1] = rec
  return handle
end

function Looper.Remove(handle)
  local rec = listeners[handle]
  if rec == nil then
    error("bad argument #1 to 'Looper.Remove' (listener expected, got " .. type(handle) .. ")", 2)
  end
  rec.dead = true
end

G.Looper = setmetatable({}, {
  __metatable = false,
  __index = function(_, k)
    local f = Looper[k]
    if f == nil then error(no_member("library", "Looper", k), 2) end
    return f
  end,
  __newindex = function() error("library 'Looper' is read-only", 2) end,
})

local handler = rt.handler

function rt.beat(kind, dt)
  local list = beats[kind]
  local failures = {}
  local n = #list
  for i = 1, n do
    local rec = list[i]
    if not rec.dead then
      local ok, err
      restartbudget(rec.name)
      if rec.self ~= nil then
        ok, err = xpcall(rec.fn, handler, rec.self, dt)
      else
        ok, err = xpcall(rec.fn, handler, dt)
      end
      if not ok then
        failures[#failures + 1] = err
        -- A listener that ran out of time would freeze every frame after this one: it goes.
        if overtime() then rec.dead = true end
      end
    end
  end
  compact(list)
  return failures
end

function rt.clearbeats()
  for _, list in pairs(beats) do
    for i = 1, #list do list[i].dead = true end
    compact(list)
  end
end

-- These finish their work after a budget ran out: they report the failure and go on to the next one.
guards.trust(rt.handler, rt.tick, rt.beat, settle, compact)

return rt
""";
}
