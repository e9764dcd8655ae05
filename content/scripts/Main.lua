-- The game's entry script. Its top level defines the table Main, whose functions the client calls by
-- name, and the views that the built-in level scenes wake. Every callback the client hands over is
-- answered exactly once, or the step waiting for it never goes on.

Main = {}

-- component name -> instance id -> scene object, for the script-bound components alive now
local components = {}

-- Answers a callback the client handed over: a script function or a host callback, called the same way.
local function answer(callback)
  if callback ~= nil then
    callback()
  end
end

-- The battle's look: the map's background behind the fight, a name and health bar over each combatant, the
-- damage numbers. Their templates come from the bundles, loaded once and kept by bundle.
local Battle = {
  root = "/MainGame/BattleScene",
  hudBundle = "Prefabs/UI/HudObject",
  hudName = "HudObject",
  numberBundle = "Prefabs/UI/FloatingText",
  numberName = "FloatingText",
  -- Above the head of a character of scale 1: the drawn characters stand about 1.1 units tall.
  hudHeight = 1.35,
  -- The camera looks this far above the battle line, so the fighters stand in the lower half with the horizon behind.
  cameraLift = 1,
  -- How far the background's layers go along with the camera (1: they stay put on the screen), for depth.
  depth = { Sky = 1, Back = 0.85, Ground = 0.7, Fog = 0.7 },
}

-- bundle -> template, or false once it failed to load; bundle -> the functions waiting for it
local templates = {}
local waiting = {}
-- container name -> its head-up display
local huds = {}
-- the background shown now and its atlas; the hidden copy the damage numbers are made from, and its holder
local background = { node = nil, atlas = nil }
local numberPrefab = nil
local numberHolder = nil

-- Calls done(template or nil) once the template NAME of BUNDLE has arrived; at once when it is already here.
local function withTemplate(bundle, name, done)
  local known = templates[bundle]
  if known ~= nil then
    done(known or nil)
    return
  end

  local queue = waiting[bundle]
  if queue ~= nil then
    queue[#queue + 1] = done
    return
  end

  waiting[bundle] = { done }
  local function arrived(template)
    templates[bundle] = template or false
    if template == nil then
      print("Main: the bundle " .. bundle .. " holds no template " .. name)
    end
    local callers = waiting[bundle]
    waiting[bundle] = nil
    for _, call in ipairs(callers) do
      call(template)
    end
  end

  local resources = ManagementCenter.GetManager("ResourceManager")
  local ok, reason = pcall(function()
    -- The bundle answers with a table of the assets asked for, in order.
    resources:LoadAssetAsync(bundle, { name }, "ObjectTemplate", function(objects)
      arrived(objects and objects[1])
    end)
  end)
  if not ok then
    print("Main: " .. bundle .. " cannot be loaded now: " .. tostring(reason))
    arrived(nil)
  end
end

-- Calls done once every template of the list has arrived or failed.
local function withTemplates(list, done)
  local left = #list
  for _, entry in ipairs(list) do
    withTemplate(entry[1], entry[2], function()
      left = left - 1
      if left == 0 then
        done()
      end
    end)
  end
end

local function battleRoot()
  return SceneObject.Find(Battle.root)
end

-- The damage numbers are copies of a hidden object: the client copies the object the scripts hand out.
local function numberTemplateArrived(template)
  if template == nil then
    return
  end
  if isnull(numberHolder) then
    numberHolder = SceneObject.New("FloatingTextPrefab")
    numberHolder.KeepAlive = true
    numberHolder:SetActive(false)
  end
  numberPrefab = template:Instantiate(numberHolder)
end

local function preloadBattle(done)
  withTemplates({
    { Battle.hudBundle, Battle.hudName },
    { Battle.numberBundle, Battle.numberName },
  }, function()
    if numberPrefab == nil and templates[Battle.numberBundle] then
      numberTemplateArrived(templates[Battle.numberBundle])
    end
    if done ~= nil then
      done()
    end
  end)
end

local function follower()
  local main = SceneObject.Find("/MainGame")
  if main == nil then
    return nil
  end
  return main:GetComponent("CObjectFollow") or main:AddComponent("CObjectFollow")
end

local function clearBackground()
  local follow = follower()
  if follow ~= nil then
    for layer in pairs(Battle.depth) do
      follow:RemoveItem("Map" .. layer)
    end
  end
  if background.node ~= nil then
    background.node:Destroy()
  end
  background.node = nil
  background.atlas = nil
end

-- Puts the camera where a battle starts: the map's first point, the dungeon's middle.
local function homeCamera()
  local camera = Camera.Main
  if camera == nil then
    return
  end
  local node = camera.Owner
  node:KillTweens(false)
  node.Position = Vector3.New(0, Battle.cameraLift, node.Position.z)
end

-- Shows the background of ATLAS under the battle's root, its layers following the camera, then calls done.
local function showBackground(atlas, done)
  preloadBattle(function()
    if atlas == nil or atlas == "" then
      print("Main: no battle background is named")
      done()
      return
    end
    if background.atlas == atlas and background.node ~= nil then
      done()
      return
    end
    withTemplate("Prefabs/Map/" .. atlas, atlas, function(template)
      clearBackground()
      local root = battleRoot()
      if template ~= nil and root ~= nil then
        local node = template:Instantiate(root)
        node.Position = Vector3.New(0, 0, 0)
        background.node = node
        background.atlas = atlas
        local follow = follower()
        if follow ~= nil then
          for layer, depth in pairs(Battle.depth) do
            local part = node:FindChild(layer)
            if part ~= nil then
              follow:AddItem("Map" .. layer, FollowType.ObjectFollowCamera, depth, nil, part)
            end
          end
        end
      end
      done()
    end)
  end)
end

-- The hub: the player's name, gold and the first chapter's dungeons with their stars, the outskirts, the rewarded
-- video. It lives under the UI canvas of the level shown; a battle's level comes with a canvas of its own, so the
-- hub is made again when a battle is over. Progress is kept in stored preferences under the game's prefix.
local Hub = {
  package = "Res",
  component = "Hub",
  chapter = 1,
  outskirts = 1001,
  -- A dungeon's entrance map is its id plus this: map 1101 enters dungeon 101.
  entranceOffset = 1000,
  -- A won dungeon earns the stars the design data gives it, and this much gold a star.
  goldPerStar = 100,
  videoGold = 50,
  goldKey = "Gold",
  starsKey = "DungeonStars_",
  -- The start-up's title over the canvas, which the hub takes the place of.
  titles = { "Title", "Subtitle", "Banner" },
  parts = { "topBar/playerName", "topBar/gold", "topBar/btnSettings", "dungeonPanel/dungeons", "btnMap", "btnAd" },
  greyed = Color.New(0.45, 0.45, 0.45, 1),
  node = nil,
  -- a battle was begun, by the hub or another; the dungeon being played
  playing = false,
  dungeon = nil,
  -- the video's button waits for a video being shown, or for its cool-down
  watching = false,
  coolingDown = false,
}

-- The settings over the hub: the two sound switches the sound manager reads under their own keys (1 or none for on,
-- 0 for off), and the battle speed, kept under the game's prefix and put on the game's time scale.
local Settings = {
  component = "Settings",
  musicKey = "Morrowfenwick_BackSound",
  effectsKey = "Morrowfenwick_SoundEffect",
  speedKey = "BattleSpeed",
  speeds = { 1, 2 },
  parts = { "panel/btnMusic", "panel/btnEffects", "panel/btnSpeed", "panel/btnClose" },
  node = nil,
}

-- The stored speed, or 1× when none of the speeds offered is stored.
local function storedSpeed()
  local speed = Util.GetInt(Settings.speedKey)
  for _, offered in ipairs(Settings.speeds) do
    if offered == speed then
      return speed
    end
  end
  return Settings.speeds[1]
end

local function applySpeed()
  FrameTime.TimeScale = storedSpeed()
end

local function soundAllowed(key)
  return StoredPreferences.GetInt(key, 1) == 1
end

local function settingsTitle(path, text)
  Settings.node:Find(path .. "/title"):GetComponent("UiText").Text = text
end

local function refreshSettings()
  if isnull(Settings.node) then
    return
  end
  settingsTitle("panel/btnMusic", soundAllowed(Settings.musicKey) and "开" or "关")
  settingsTitle("panel/btnEffects", soundAllowed(Settings.effectsKey) and "开" or "关")
  settingsTitle("panel/btnSpeed", storedSpeed() .. "×")
end

local function flipSound(key)
  local allowed = not soundAllowed(key)
  StoredPreferences.SetInt(key, allowed and 1 or 0)
  -- The effects switch is read as each effect is played; the music that plays now stops at once. With music not
  -- allowed the sound manager stops whatever track it plays, whichever name it is given.
  if key == Settings.musicKey and not allowed then
    ManagementCenter.GetManager("SoundManager"):PlayBacksound("", false)
  end
  refreshSettings()
end

local function flipSpeed()
  local speed = storedSpeed() == Settings.speeds[1] and Settings.speeds[2] or Settings.speeds[1]
  Util.SetInt(Settings.speedKey, speed)
  applySpeed()
  refreshSettings()
end

-- Builds the settings, hidden, over the hub NODE; false when the package lacks them or a part of them.
local function buildSettings(package, node)
  if not package:HasComponent(Settings.component) then
    print("Main: the UI package has no " .. Settings.component .. "; the hub offers no settings")
    return false
  end
  local settings = package:CreateObject(Settings.component, node)
  for _, path in ipairs(Settings.parts) do
    if settings:Find(path) == nil then
      print("Main: the settings of the UI package have no " .. path .. "; the hub offers no settings")
      settings:Destroy()
      return false
    end
  end
  settings.Name = "Settings"
  settings:SetActive(false)
  Settings.node = settings
  local function button(path)
    return settings:Find(path):GetComponent("UiButton")
  end
  button("panel/btnMusic").Clicked:AddListener(function()
    flipSound(Settings.musicKey)
  end)
  button("panel/btnEffects").Clicked:AddListener(function()
    flipSound(Settings.effectsKey)
  end)
  button("panel/btnSpeed").Clicked:AddListener(flipSpeed)
  button("panel/btnClose").Clicked:AddListener(function()
    settings:SetActive(false)
  end)
  return true
end

local function hubPart(path, kind)
  local node = Hub.node
  if isnull(node) then
    return nil
  end
  local part = node:Find(path)
  return part and part:GetComponent(kind)
end

local function starsText(stars, most)
  return string.rep("★", stars) .. string.rep("☆", math.max(most - stars, 0))
end

local function chapterDungeons()
  local chapters = BaseBehaviour.configMgr:GetChapterList()
  local chapter = chapters and chapters:Get(Hub.chapter)
  if chapter == nil then
    print("Main: the design data has no chapter " .. Hub.chapter)
    return {}
  end
  local ids = chapter.dungeonDatas:Keys()
  table.sort(ids)
  local dungeons = {}
  for _, id in ipairs(ids) do
    dungeons[#dungeons + 1] = chapter.dungeonDatas:Get(id)
  end
  return dungeons
end

local function refreshAdButton()
  local button = hubPart("btnAd", "UiButton")
  local image = hubPart("btnAd", "UiImage")
  if button == nil then
    return
  end
  local ready = not Hub.watching and not Hub.coolingDown
  button.Interactable = ready
  if image ~= nil then
    image.Color = ready and Color.white or Hub.greyed
  end
end

local function refreshHub()
  local name = hubPart("topBar/playerName", "UiText")
  if name ~= nil then
    name.Text = StoredPreferences.GetString("name")
  end
  local gold = hubPart("topBar/gold", "UiText")
  if gold ~= nil then
    gold.Text = "金币 " .. Util.GetInt(Hub.goldKey)
  end
  local list = hubPart("dungeonPanel/dungeons", "UiList")
  if list ~= nil then
    for index, dungeon in ipairs(chapterDungeons()) do
      local row = list:GetItemAt(index - 1)
      if row ~= nil then
        row:Find("stars"):GetComponent("UiText").Text = starsText(Util.GetInt(Hub.starsKey .. dungeon.id), dungeon.star)
      end
    end
  end
  refreshAdButton()
end

local function hideHub()
  if not isnull(Hub.node) then
    Hub.node:SetActive(false)
  end
end

-- A battle of map MAPID on the battle level: the hub goes, the level comes, the map shows and its script begins.
local function play(mapId)
  if Hub.playing then
    return
  end
  Hub.playing = true
  hideHub()
  LuaHelper.LoadLevel(LevelType.Battle, Hub, function(_, _, proceed)
    LuaHelper.CallAction(proceed)
  end, function(_, _, done)
    print("Main: the hub begins map " .. mapId)
    Main.EnterScene(mapId, function()
      LuaHelper.InitBeginPlay(mapId)
    end)
    LuaHelper.CallAction(done)
  end)
end

local function buildHub(canvas)
  local package = UiPackages.GetPackage(Hub.package)
  if package == nil or not package:HasComponent(Hub.component) then
    print("Main: the UI package " .. Hub.package .. " with its " .. Hub.component .. " is not loaded; no hub is shown")
    return false
  end
  local node = package:CreateObject(Hub.component)
  for _, path in ipairs(Hub.parts) do
    if node:Find(path) == nil then
      print("Main: the hub of the UI package " .. Hub.package .. " has no " .. path .. "; no hub is shown")
      node:Destroy()
      return false
    end
  end
  for _, title in ipairs(Hub.titles) do
    local shown = canvas:FindChild(title)
    if shown ~= nil then
      shown:SetActive(false)
    end
  end
  Hub.node = node
  node.Name = "Hub"
  local settingsButton = Hub.node:Find("topBar/btnSettings")
  if buildSettings(package, node) then
    settingsButton:GetComponent("UiButton").Clicked:AddListener(function()
      refreshSettings()
      Settings.node:SetActive(true)
    end)
  else
    settingsButton:SetActive(false)
  end
  hubPart("btnMap", "UiButton").Clicked:AddListener(function()
    play(Hub.outskirts)
  end)
  hubPart("btnAd", "UiButton").Clicked:AddListener(function()
    Hub.watching = true
    refreshAdButton()
    Util.LoadAD_1("hub")
  end)
  local list = hubPart("dungeonPanel/dungeons", "UiList")
  for _, dungeon in ipairs(chapterDungeons()) do
    local row = list:AddItem()
    row:Find("name"):GetComponent("UiText").Text = dungeon.name
    local id = dungeon.id
    row:Find("btnEnter"):GetComponent("UiButton").Clicked:AddListener(function()
      play(id + Hub.entranceOffset)
    end)
  end
  return true
end

-- Shows the hub under the canvas of the level shown, made anew when that canvas has none.
local function showHub()
  Hub.playing = false
  if isnull(Hub.node) then
    local canvas = SceneObject.FindWithTag("UICanvas")
    if canvas == nil then
      print("Main: no UI canvas to show the hub under")
      return
    end
    if not buildHub(canvas) then
      return
    end
  end
  Hub.node:SetActive(true)
  refreshHub()
end

-- The battle is over: the hub comes back over map MAPID's scenery, where the battle began.
local function backToHub(mapId)
  local map = BaseBehaviour.configMgr:GetMapData(mapId)
  homeCamera()
  showBackground(map and map.atlas, function() end)
  showHub()
end

-- A won dungeon keeps its best stars and earns gold for the stars it gave.
local function dungeonWon(chapterId, dungeonId)
  local dungeon = BaseBehaviour.configMgr:GetDungeonData(chapterId, dungeonId)
  if dungeon == nil then
    return
  end
  local key = Hub.starsKey .. dungeonId
  local stars = dungeon.star
  if stars > Util.GetInt(key) then
    Util.SetInt(key, stars)
  end
  Util.SetInt(Hub.goldKey, Util.GetInt(Hub.goldKey) + stars * Hub.goldPerStar)
  print(string.format("Main: dungeon %d won with %d stars", dungeonId, stars))
end

-- The head-up display rides on the container, above the character's head.
function Main.AddHudObject(role)
  local template = templates[Battle.hudBundle]
  if not template then
    print("Main.AddHudObject: no head-up display template is loaded; " .. role.Name .. " goes without one")
    return
  end
  local previous = huds[role.Name]
  if previous ~= nil then
    previous:Destroy()
  end
  local height = Battle.hudHeight
  local character = role:FindChild("roleObject")
  if character ~= nil then
    height = height * math.abs(character.LocalScale.y)
  end
  local hud = template:Instantiate(role)
  hud.Name = "Hud_" .. role.Name
  hud.LocalPosition = Vector3.New(0, height, 0)
  huds[role.Name] = hud
  return hud
end

function Main.RemoveHudObject(name)
  local hud = huds[name]
  huds[name] = nil
  if hud ~= nil then
    hud:Destroy()
  end
end

function Main.GetFloatingTextPrefab()
  -- The hidden copy goes with the level it was made in when the level changes; it is made again from its template.
  if isnull(numberPrefab) and templates[Battle.numberBundle] then
    numberTemplateArrived(templates[Battle.numberBundle])
  end
  return numberPrefab
end

function Main.EnterScene(mapId, callback)
  print("Main.EnterScene " .. tostring(mapId))
  local dungeon = Hub.dungeon
  if dungeon ~= nil then
    -- A dungeon's script goes back to its map as its last step, once its waves are beaten: the dungeon is won and
    -- its script ends; the battle ends with it ("LeaveDungeon"), and the hub is back over the map it asks for.
    Hub.dungeon = nil
    dungeonWon(dungeon.chapter, dungeon.id)
    answer(callback)
    BaseBehaviour.battleViewMgr:EndBattle()
    backToHub(mapId)
    return
  end
  Hub.playing = true
  hideHub()
  local map = BaseBehaviour.configMgr:GetMapData(mapId)
  homeCamera()
  showBackground(map and map.atlas, function()
    answer(callback)
  end)
end

function Main.EnterDungeon(chapterId, dungeonId, callback)
  print(string.format("Main.EnterDungeon %s/%s", tostring(chapterId), tostring(dungeonId)))
  Hub.playing = true
  Hub.dungeon = { chapter = chapterId, id = dungeonId }
  hideHub()
  local dungeon = BaseBehaviour.configMgr:GetDungeonData(chapterId, dungeonId)
  homeCamera()
  showBackground(dungeon and dungeon.atlas, function()
    answer(callback)
  end)
end

function Main.LeaveDungeon(callback)
  print("Main.LeaveDungeon")
  -- The battle is over, won or with every hero down: the hub comes back in place of the battlefield.
  Hub.dungeon = nil
  backToHub(Hub.outskirts)
  answer(callback)
end

function Main.MoveCamera(position, seconds)
  print("Main.MoveCamera over " .. tostring(seconds) .. " s")
  local camera = Camera.Main
  local kind = type(position)
  if camera == nil or (kind ~= "table" and kind ~= "userdata") then
    return
  end
  local x, y = position.x, position.y
  if type(x) ~= "number" or type(y) ~= "number" then
    return
  end
  local node = camera.Owner
  local target = Vector3.New(x, y + Battle.cameraLift, node.Position.z)
  node:KillTweens(false)
  if seconds == nil or seconds <= 0 then
    node.Position = target
  else
    node:MoveTo(target, seconds):SetEase(Ease.InOutQuad)
  end
end

function Main.Initialize(callback)
  print("Main.Initialize: " .. LuaHelper.GetVersionInfo())
  -- The design data is read once, before the maps and battles use it.
  BaseBehaviour.configMgr:Initialize()
  -- The sound manager plays music on the manager object's audio source, which it takes here; the settings stop it.
  ManagementCenter.GetManager("SoundManager"):Initialize()
  applySpeed()
  preloadBattle()
  answer(callback)
end

function Main.OnInitOK()
  print("Main.OnInitOK: the scripts drive the game from here")
  showHub()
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

function Main.AddMsgItem(storyId, pageId, dialogId)
  print(string.format("Main.AddMsgItem %s/%s/%s", tostring(storyId), tostring(pageId), tostring(dialogId)))
end

function Main.ADReward()
  print("Main.ADReward")
  Util.SetInt(Hub.goldKey, Util.GetInt(Hub.goldKey) + Hub.videoGold)
  refreshHub()
end

function Main.ADClose()
  print("Main.ADClose")
  Hub.watching = false
  refreshAdButton()
end

-- The video's offer rests for SECONDS: its button is greyed until then.
function Main.UIZhuFuSetCD(seconds)
  print("Main.UIZhuFuSetCD " .. tostring(seconds))
  Hub.watching = false
  Hub.coolingDown = true
  refreshAdButton()
  -- A one-shot timer needs a time ahead; one of none would repeat every frame.
  CTimer.Create():AddTimer(math.max(tonumber(seconds) or 0, 0.01), 0, function()
    Hub.coolingDown = false
    refreshAdButton()
  end)
end

-- Each level scene carries an object NAMEView whose script table wakes with the scene.
for _, level in ipairs({ "Init", "Login", "Loader", "Main", "Battle" }) do
  _G[level .. "View"] = {
    Awake = function(object)
      print(level .. " level is up at " .. object.Path)
    end,
  }
end
