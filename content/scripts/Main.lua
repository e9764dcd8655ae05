-- The game's entry script. Its top level defines the table Main, whose functions the client calls by
-- name, and the views that the built-in level scenes wake. Every callback the client hands over is
-- answered exactly once, or the step waiting for it never goes on.

Main = {}

-- component name -> instance id -> scene object, for the script-bound components alive now
local components = {}

local function answer(callback)
  if callback ~= nil then
    LuaHelper.CallAction(callback)
  end
end

function Main.Initialize(callback)
  print("Main.Initialize: " .. LuaHelper.GetVersionInfo())
  answer(callback)
end

function Main.OnInitOK()
  print("Main.OnInitOK: the scripts drive the game from here")
end

function Main.OnApplicationLogin(state)
  print("Main.OnApplicationLogin " .. tostring(state))
end

function Main.OnApplicationQuit(state)
  print("Main.OnApplicationQuit " .. tostring(state))
end

function Main.OnReceived(name, buffer)
  print(string.format("Main.OnReceived %s (%d bytes)", tostring(name), buffer and #buffer or 0))
end

function Main.AddComponent(name, object)
  local byId = components[name]
  if byId == nil then
    byId = {}
    components[name] = byId
  end
  byId[object.InstanceId] = object
end

-- Hands a component's event to the global table of its name, when it has a function for it.
function Main.CallTableFunc(name, id, event)
  local byId = components[name]
  local object = byId and byId[id]
  local handlers = rawget(_G, name)
  if type(handlers) == "table" and type(rawget(handlers, event)) == "function" then
    handlers[event](object, id)
  end
  if event == "OnDestroy" and byId ~= nil then
    byId[id] = nil
  end
end

-- No head-up display template ships yet: the role goes without one.
function Main.AddHudObject(role)
  print("Main.AddHudObject " .. role.Name)
end

function Main.RemoveHudObject(name)
  print("Main.RemoveHudObject " .. tostring(name))
end

function Main.GetFloatingTextPrefab()
  return nil
end

function Main.EnterScene(mapId, callback)
  print("Main.EnterScene " .. tostring(mapId))
  answer(callback)
end

function Main.EnterDungeon(chapterId, dungeonId, callback)
  print(string.format("Main.EnterDungeon %s/%s", tostring(chapterId), tostring(dungeonId)))
  answer(callback)
end

function Main.LeaveDungeon(callback)
  print("Main.LeaveDungeon")
  answer(callback)
end

function Main.AddMsgItem(storyId, pageId, dialogId)
  print(string.format("Main.AddMsgItem %s/%s/%s", tostring(storyId), tostring(pageId), tostring(dialogId)))
end

function Main.MoveCamera(position, seconds)
  print("Main.MoveCamera over " .. tostring(seconds) .. " s")
end

function Main.ADReward()
  print("Main.ADReward")
end

function Main.ADClose()
  print("Main.ADClose")
end

function Main.UIZhuFuSetCD(state)
  print("Main.UIZhuFuSetCD " .. tostring(state))
end

-- Each level scene carries an object NAMEView whose script table wakes with the scene.
for _, level in ipairs({ "Init", "Login", "Loader", "Main", "Battle" }) do
  _G[level .. "View"] = {
    Awake = function(object)
      print(level .. " level is up at " .. object.Path)
    end,
  }
end
