-- The sandbox: scripts arrive by download, so they get no files, processes or environment, load text
-- chunks only, and find other scripts only through the host's loader. It runs last, after the other
-- parts of the runtime took what they need of the full libraries.

local rt, natives = ...
local error, type, select, tostring, setmetatable, ipairs = error, type, select, tostring, setmetatable, ipairs
local concat = table.concat
local raw_load = load
local G = _G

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

local readscript = rt.guard(natives.readscript)

local function loadscript(name, env)
  local source, chunkname = readscript(name)
  if source == nil then return nil, chunkname end
  return raw_load(source, chunkname, "t", env or G)
end

G.loadfile = function(name, _, env)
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
