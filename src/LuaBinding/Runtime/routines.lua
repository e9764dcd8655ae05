-- Script routines: functions that wait across frames (frames, seconds of game time, an asynchronous
-- operation) and are resumed by the host's tick.

local rt, natives, guards = ...
local error, type, tostring, setmetatable, pcall = error, type, tostring, setmetatable, pcall
local format = string.format
local co_create, co_resume, co_yield, co_running, co_status =
      coroutine.create, coroutine.resume, coroutine.yield, coroutine.running, coroutine.status
local traceback, compact = rt.traceback, rt.compact
local G = _G

local WAIT_FRAMES, WAIT_SECONDS, WAIT_DONE = 1, 2, 3
local restartbudget, describe = natives.restartbudget, guards.describe
local routines = {}
local owned = setmetatable({}, { __mode = "k" })
local isasync, isdone = natives.isasync, rt.guard(natives.isdone)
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

G.Routine = rt.library("Routine", Routine)

function rt.startroutine(fn, ...)
  return Routine.Start(fn, ...)
end

function rt.tick(dt)
  local failures = {}
  local n = #routines
  for i = 1, n do
    local rec = routines[i]
    if not rec.dead then
      local ready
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

-- These finish their work after a budget ran out: they report the failure and go on to the next routine.
guards.trust(rt.tick, settle)
