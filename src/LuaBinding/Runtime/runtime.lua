-- What every part of the binding's runtime shares: the failure check behind host calls, the message
-- handler of protected calls, and small helpers for error texts and read-only libraries.
--
-- Host functions never raise Lua errors themselves (a long jump across managed frames is undefined);
-- they return a failure tag and a message, and `guard` raises the error from script code.
--
-- It takes the host's natives and the table of guard.lua, which runs just before it.

local natives, guards = ...
local FAIL = natives.fail
local error, type, tostring, setmetatable, rawequal, pcall = error, type, tostring, setmetatable, rawequal, pcall
local format, gmatch = string.format, string.gmatch
local traceback = debug.traceback
local G = _G

local rt = {}
rt.traceback = traceback

local function check(first, ...)
  if rawequal(first, FAIL) then error((...), 2) end
  return first, ...
end

local function guard(f)
  return function(...) return check(f(...)) end
end
rt.guard = guard

-- Members with a fixed number of results come as { f, count }: their check needs no variable result list.
function rt.guard0(f)
  return function(...)
    local r, m = f(...)
    if r == FAIL then error(m, 2) end
  end
end

function rt.guard1(f)
  return function(...)
    local r, m = f(...)
    if r == FAIL then error(m, 2) end
    return r
  end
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

function rt.no_member(what, name, key)
  return format("%s '%s' has no member '%s'", what, name, tostring(key))
end

-- A library table whose functions scripts call but cannot change; unknown names are errors.
function rt.library(name, functions)
  return setmetatable({}, {
    __metatable = false,
    __index = function(_, k)
      local f = functions[k]
      if f == nil then error(rt.no_member("library", name, k), 2) end
      return f
    end,
    __newindex = function() error("library '" .. name .. "' is read-only", 2) end,
  })
end

-- Drops the records marked dead, keeping the order of the others.
function rt.compact(list)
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

function rt.resolve(name)
  local v = G
  local parts = split(name)
  for i = 1, #parts do
    if type(v) ~= "table" then return nil end
    v = v[parts[i]]
    if v == nil then return nil end
  end
  return v
end

-- The message handler and the list compaction finish their work after a budget ran out.
guards.trust(rt.handler, rt.compact)

return rt
