-- The guards that keep downloaded scripts from crashing, freezing or exhausting the host. This chunk runs
-- before the rest of the binding's runtime, while the debug library is still whole, and returns the guard
-- table the runtime and the host use:
--   * a count hook on every script thread asks the host's clock whether the current call has run out of
--     time, and ends the call with a script error when it has;
--   * scripts get no finalizers (Lua runs __gc with hooks off, so no budget could stop one) and no
--     metatables of the C modules' objects (which hold finalizers of their own);
--   * the C modules' own limits that protect the native stack stay at or below safe bounds.
local natives = ...

local error, type, tostring, next, rawget, rawequal, select, pcall =
      error, type, tostring, next, rawget, rawequal, select, pcall
local format, find = string.format, string.find
local floor, max, tointeger = math.floor, math.max, math.tointeger
local sethook, getinfo, raw_getmetatable = debug.sethook, debug.getinfo, debug.getmetatable
local base_getmetatable, raw_setmetatable = getmetatable, setmetatable
local co_create, co_resume, co_running, co_status, co_close =
      coroutine.create, coroutine.resume, coroutine.running, coroutine.status, coroutine.close

local overtime, overrunmessage = natives.overtime, natives.overrunmessage
local HOOK_COUNT = natives.hookcount

local guard = {}

-- Raises message at level (as error counts, for the caller of raise) or, when the function there is a C
-- function that handed the call on (a string's arithmetic passing a pattern operator on), above it.
local function raise(message, level)
  level = level + 1
  local info = getinfo(level, "S")
  while info ~= nil and info.what == "C" do
    level = level + 1
    info = getinfo(level, "S")
  end
  error(message, info == nil and 0 or level)
end

-- Ends a module call made through pcall as a direct call would have ended: an error of the module names
-- the function and the script's line, not this file; an error that already says where it arose (one of a
-- script function the module called back, say) goes on as it is.
local function relay(name, level, ok, ...)
  if ok then return ... end
  local e = ...
  if type(e) ~= "string" or overtime() or find(e, "^[^\n]-:%d+: ") then error(e, 0) end
  raise((e:gsub("^bad argument #(%d+) to '%?'", "bad argument #%1 to '" .. name .. "'")), level)
end

-- Time budget ------------------------------------------------------------------------------------

-- Functions of the runtime that must finish after a budget ran out: the message handler and the loops that
-- go on to the next routine or listener.
local trusted = {}

-- Threads whose hook fires on every instruction, because their budget ran out: a script that catches the
-- error with pcall meets it again at its next instruction, up to the host's protected call.
local every_instruction = raw_setmetatable({}, { __mode = "k" })

-- Coroutines that died of a budget error. The VM leaves such a thread with its hooks off, so the
-- to-be-closed variables it left behind are never closed: their __close could run for ever.
local killed = raw_setmetatable({}, { __mode = "k" })

local function hook()
  local co = co_running()
  if not overtime() then
    if every_instruction[co] then
      every_instruction[co] = nil
      sethook(hook, "", HOOK_COUNT)
    end
    return
  end
  if trusted[getinfo(2, "f").func] then return end
  if not every_instruction[co] then
    every_instruction[co] = true
    sethook(hook, "", 1)
  end
  killed[co] = true
  error(overrunmessage(), 2)
end

sethook(hook, "", HOOK_COUNT)

function guard.trust(...)
  for i = 1, select("#", ...) do trusted[select(i, ...)] = true end
end

-- "function at Main.lua:12", for budget errors that name a routine or a listener.
function guard.describe(fn)
  local info = getinfo(fn, "S")
  if info.what == "C" then return "a host function" end
  return format("function at %s:%d", info.short_src, info.linedefined)
end

-- Threads are born with the hook of their creator but not its hook function: every coroutine gets it here.
local function create(fn, name, level)
  if type(fn) ~= "function" then
    raise(format("bad argument #1 to '%s' (function expected, got %s)", name or "create", type(fn)), level or 2)
  end
  local co = co_create(fn)
  sethook(co, hook, "", HOOK_COUNT)
  return co
end

local function close(co)
  if killed[co] then return false, "the coroutine ran out of its time budget: it cannot be closed" end
  return co_close(co)
end

local function finish(co, ok, ...)
  if ok then return ... end
  local e = ...
  if co_status(co) == "dead" then close(co) end
  if type(e) == "string" then error(e, 2) end
  error(e, 0)
end

coroutine.create = create
coroutine.close = close
coroutine.wrap = function(fn)
  local co = create(fn, "wrap", 3)
  return function(...) return finish(co, co_resume(co, ...)) end
end

-- A budget error is raised inside the hook, where the VM calls the message handler with hooks off: a
-- script's handler does not see it (the error goes on unchanged), or it could run for ever.
local raw_xpcall = xpcall
xpcall = function(fn, handler, ...)
  if trusted[handler] then return raw_xpcall(fn, handler, ...) end
  if type(handler) ~= "function" then
    raise(format("bad argument #2 to 'xpcall' (function expected, got %s)", type(handler)), 2)
  end
  return raw_xpcall(fn, function(e)
    if overtime() then return e end
    return handler(e)
  end, ...)
end

-- Finalizers and foreign metatables -------------------------------------------------------------

setmetatable = function(t, mt)
  if type(mt) == "table" and rawget(mt, "__gc") ~= nil then
    raise("finalizers (__gc) are not available to scripts", 2)
  end
  return relay("setmetatable", 2, pcall(raw_setmetatable, t, mt))
end

-- A userdata whose metatable is not protected by a __metatable field belongs to a C module; its metatable
-- (with the module's methods and finalizer) stays out of reach.
getmetatable = function(...)
  if select("#", ...) == 0 then raise("bad argument #1 to 'getmetatable' (value expected)", 2) end
  local v = ...
  local mt = base_getmetatable(v)
  if type(v) == "userdata" and mt ~= nil and rawequal(mt, raw_getmetatable(v)) then return nil end
  return mt
end

package.searchpath = function()
  raise("package.searchpath is not available to scripts", 2)
end

-- Module guards ----------------------------------------------------------------------------------

local wrappers = {}

-- The opener that package.preload gets for the module: the raw one, or one that wraps what it returns.
function guard.module(name, open)
  local wrap = wrappers[name]
  if wrap == nil then return open end
  return function(...) return wrap((open(...))) end
end

local function copy(t)
  local out = {}
  for k, v in next, t do out[k] = v end
  return out
end

-- cjson: the depth limits are the module's own defaults at most (deeper documents overflow the native
-- stack), and encode refuses a value whose text would not fit in what the scripts have left: shared
-- subtables and sparse arrays can make a small value expand without end in the module's own buffer.

local JSON_MAX_DEPTH = 1000
local JSON_NUMBER_BYTES = 25
local memoryleft = natives.memoryleft

local function depth_limit(raw, name)
  return function(depth, ...)
    if depth ~= nil then
      local n = tointeger(depth)
      if n == nil or n < 1 or n > JSON_MAX_DEPTH then
        raise(format("bad argument #1 to '%s' (a whole number from 1 to %d expected, got %s)",
          name, JSON_MAX_DEPTH, tostring(depth)), 2)
      end
      depth = n
    end
    return raw(depth, ...)
  end
end

local function text_bytes(s)
  -- Escapes take two bytes, control characters six.
  return (find(s, '[%c"\\/]') and 6 * #s or #s) + 2
end

-- An upper bound of the bytes cjson writes for value. A table met again is counted from what it cost the
-- first time (no less deep), so shared subtables cost one walk; a table inside itself makes cjson fail at
-- the depth limit, and past the depth limit cjson fails too: neither is counted further.
local function json_bytes(value, depth, walk)
  local kind = type(value)
  if kind == "string" then return text_bytes(value) end
  if kind ~= "table" then return kind == "number" and JSON_NUMBER_BYTES or 5 end
  if depth > walk.depth or walk.active[value] then return 0 end
  local known = walk.depths[value]
  if known ~= nil and known <= depth then return walk.bytes[value] end
  local last, items, array = 0, 0, true
  for k in next, value do
    if type(k) == "number" and k >= 1 and floor(k) == k then
      if k > last then last = k end
      items = items + 1
    else
      array = false
      break
    end
  end
  if array and walk.ratio > 0 and last > items * walk.ratio and last > walk.safe then
    if not walk.convert then return 0 end
    array = false
  end
  -- Holes in an array are written as null.
  local bytes = array and 2 + last + (last - items) * 4 or 2
  walk.active[value] = true
  for k, v in next, value do
    if bytes > walk.limit then break end
    if not array then bytes = bytes + (type(k) == "string" and text_bytes(k) or JSON_NUMBER_BYTES) + 2 end
    bytes = bytes + json_bytes(v, depth + 1, walk)
  end
  walk.active[value] = nil
  walk.depths[value], walk.bytes[value] = depth, bytes
  return bytes
end

local function guarded_encode(raw_encode, raw_depth, raw_sparse, safe)
  return function(value, ...)
    local convert, ratio, safe_index = raw_sparse()
    local walk = { depth = raw_depth(), convert = convert, ratio = ratio, safe = safe_index,
      limit = memoryleft(), active = {}, depths = {}, bytes = {} }
    if json_bytes(value, 1, walk) > walk.limit then
      local message = format("Cannot serialise: the text would take more than the %d bytes the scripts have left",
        walk.limit)
      if safe then return nil, message end
      raise(message, 2)
    end
    return relay("encode", 2, pcall(raw_encode, value, ...))
  end
end

local function wrap_cjson(raw, safe)
  local m = copy(raw)
  m.encode_max_depth = depth_limit(raw.encode_max_depth, "encode_max_depth")
  m.decode_max_depth = depth_limit(raw.decode_max_depth, "decode_max_depth")
  m.encode = guarded_encode(raw.encode, raw.encode_max_depth, raw.encode_sparse_array, safe)
  local raw_new = raw.new
  m.new = function() return wrap_cjson(raw_new(), safe) end
  return m
end

wrappers.cjson = function(raw) return wrap_cjson(raw, false) end
wrappers["cjson.safe"] = function(raw) return wrap_cjson(raw, true) end

-- lpeg: patterns are trees the module walks recursively on the native stack, so each pattern carries a
-- nesting cost (a step per level, a grammar its rules' sum, since rules call each other) and none is built
-- past a safe bound. The pattern metatable's operators and methods become the guarded ones.

local PATTERN_MAX_COST = 1000
local GRAMMAR_COST = 8

local function wrap_lpeg(raw)
  local costs = raw_setmetatable({}, { __mode = "k" })
  local is_pattern = raw.type

  local cost_of
  local function grammar_cost(t, visiting)
    -- A grammar inside itself would nest without end.
    if visiting[t] then return PATTERN_MAX_COST + 1 end
    visiting[t] = true
    local sum = GRAMMAR_COST
    for _, rule in next, t do
      sum = sum + cost_of(rule, visiting)
      if sum > PATTERN_MAX_COST then break end
    end
    visiting[t] = nil
    return sum
  end

  cost_of = function(v, visiting)
    local kind = type(v)
    if kind == "userdata" then return costs[v] or 1 end
    if kind == "table" then return grammar_cost(v, visiting or {}) end
    return 1
  end

  local function check(cost)
    if cost > PATTERN_MAX_COST then
      raise(format("pattern nests too deeply (cost %d, at most %d)", cost, PATTERN_MAX_COST), 3)
    end
    return cost
  end

  -- f builds a pattern from the operands at the given positions, one level deeper than the deeper of them.
  local function nesting(name, f, first, second)
    return function(...)
      local a, b = select(first, ...), second and select(second, ...)
      local cost = check(1 + (second and max(cost_of(a), cost_of(b)) or cost_of(a)))
      local p = relay(name, 3, pcall(f, ...))
      if not rawequal(p, a) and not (second and rawequal(p, b)) and is_pattern(p) == "pattern" then
        costs[p] = cost
      end
      return p
    end
  end

  -- f takes a pattern (or what converts to one) first but builds none.
  local function taking(name, f)
    return function(p, ...)
      check(cost_of(p))
      return relay(name, 2, pcall(f, p, ...))
    end
  end

  local m = copy(raw)
  for _, name in next, { "B", "C", "Cs", "Ct", "Cg", "Cmt", "Cf" } do m[name] = nesting(name, raw[name], 1) end
  local raw_P = raw.P
  m.P = function(v)
    if type(v) ~= "table" then return relay("P", 2, pcall(raw_P, v)) end
    local cost = check(cost_of(v))
    local p = relay("P", 3, pcall(raw_P, v))
    costs[p] = cost
    return p
  end
  for _, name in next, { "match", "ptree", "pcode" } do
    if raw[name] then m[name] = taking(name, raw[name]) end
  end

  local mt = raw_getmetatable(raw_P(true))
  for _, name in next, { "__mul", "__add", "__sub" } do
    if mt[name] then mt[name] = nesting(name, mt[name], 1, 2) end
  end
  for _, name in next, { "__pow", "__len", "__unm", "__div" } do
    if mt[name] then mt[name] = nesting(name, mt[name], 1) end
  end
  mt.__index = m
  return m
end

wrappers.lpeg = wrap_lpeg

return guard
