-- The looper: script functions called on the host's per-frame, after-frame and physics-step beats.

local rt, natives, guards = ...
local error, type, tostring, setmetatable, pairs, xpcall = error, type, tostring, setmetatable, pairs, xpcall
local compact, handler = rt.compact, rt.handler
local restartbudget, overtime, describe = natives.restartbudget, natives.overtime, guards.describe
local G = _G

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

G.Looper = rt.library("Looper", Looper)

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

-- The beat finishes its work after a budget ran out: it reports the failure and goes on to the next listener.
guards.trust(rt.beat)
