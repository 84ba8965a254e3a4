-- The game's entry points that the client calls by name.
require "Common/Define"
require "Logic/TaskManager"
require "Logic/MainCtrl"
require "Logic/PvpmubiaoCtrl"
require "Logic/PreviewPanel"

Game = {}

-- The stored settings that the client reads at each map load: per application, and a bare key.
Game.BloomKey = "BloomOptimized"
Game.ShadowKey = "_shadowToggle"

-- The boot has registered every manager and run the entry files: show the login screen.
function Game.OnInitOK()
  local map = DataTableManager.GetData(1, "mapData")
  print("Game.OnInitOK: first map is " .. (map and map.name or "missing"))
  Game.ShowLogin()
end

-- The login screen: a panel of the package "Login" with the default account, and its music.
function Game.ShowLogin()
  local panels = Morvane.LuaHelper.GetPanelManager()
  panels:CreatePanel(Define.LoginPanel, "Main", function(panel)
    Game.loginPanel = panel
    panel:GetChild("btnLogin").OnClick:Add(Game.Login)
    Game.loginShown = true
    print("login screen")
  end)
  Morvane.LuaHelper.GetSoundManager():PlayBacksound(Define.LoginMusic, true)
  Morvane.UpdateBeat:Add(Game.WatchEnter)
end

-- Enter on the login screen logs in with what the screen shows, the default account unless it was changed.
function Game.WatchEnter()
  if Game.loginShown and not Network.loggedIn and Morvane.Input.GetKeyDown(Morvane.Key.Enter) then
    Game.Login()
  end
  if Game.loginShown and not Network.loggedIn then
    Game.WatchCreateRole()
  end
  -- Keys pressed into a text field are typing, not play.
  if not Network.loggedIn or Morvane.Util.IsTyping() then
    return
  end
  if Morvane.Input.GetKeyDown(Morvane.Key.G) then
    Game.GoToNpc(6001)
  end
  -- H switches the quality between normal and high, which brings the scene's fog.
  if Morvane.Input.GetKeyDown(Morvane.Key.H) then
    Game.highQuality = not Game.highQuality
    Morvane.Util.SetQualityLevel(Game.highQuality and 2 or 1)
  end
  -- B switches the rich picture (bloom, mapped shadows) on and off; the client reads it as each map loads.
  if Morvane.Input.GetKeyDown(Morvane.Key.B) then
    local rich = Morvane.StoredSettings.GetInt(Game.ShadowKey) == 1 and 0 or 1
    Morvane.StoredSettings.SetInt(Morvane.AppConst.AppPrefix .. Game.BloomKey, rich)
    Morvane.StoredSettings.SetInt(Game.ShadowKey, rich)
    MainCtrl.Notice(rich == 1 and "下一张地图起开启泛光与实时阴影" or "下一张地图起关闭泛光与实时阴影")
  end
  -- F starts and stops the hero's auto-fight.
  if Morvane.Input.GetKeyDown(Morvane.Key.F) then
    Morvane.LuaHelper.GetObjectManager():SetMainPlayerAutoFight()
  end
  if MainCtrl.view ~= nil and MainCtrl.view.Visible and Game.HeroInMap() then
    Game.WatchPlayKeys()
  end
end

-- The hero stands in a map: built, and not put away by a map change still loading.
function Game.HeroInMap()
  local hero = Morvane.LuaHelper.GetObjectManager():GetMainPlayerData().mySelf
  return Morvane.Exists(hero) and hero.ActiveInHierarchy
end

-- In a map, with its main view shown: the keys of the round buttons press them as a click does, Tab takes the
-- next target, R gets on the mount or off it.
local BUTTON_KEYS = {
  { key = "J", id = 0 },
  { key = "Digit1", id = 1 },
  { key = "Digit2", id = 2 },
  { key = "Digit3", id = 3 },
  { key = "Digit4", id = 4 },
  { key = "Digit5", id = 5 },
  { key = "Space", id = 99 },
}

function Game.WatchPlayKeys()
  for _, b in ipairs(BUTTON_KEYS) do
    if Morvane.Input.GetKeyDown(Morvane.Key[b.key]) then
      MainCtrl.PressButton(b.id)
    end
  end
  if Morvane.Input.GetKeyDown(Morvane.Key.Tab) then
    Game.NextTarget()
  end
  if Morvane.Input.GetKeyDown(Morvane.Key.R) then
    Network.SendRide()
  end
end

-- The scene manager's search offers the players and monsters near the hero, nearest first, making each the target
-- as it comes; Tab goes on through it to the first hostile monster that is not the target already. When there is
-- none, the target it had comes back.
local ENEMY_TAG = "Enmity"
local MOST_OFFERS = 64

function Game.NextTarget()
  local objects = Morvane.LuaHelper.GetObjectManager()
  local scenes = Morvane.LuaHelper.GetSceneManager()
  local record = objects:GetMainPlayerData()
  local before = record.selectUid
  local offered = {}
  for _ = 1, MOST_OFFERS do
    if scenes:FindNearestObjects() == nil then
      break
    end
    local uid = record.selectUid
    -- Offered twice: the search went round once and found nothing new.
    if offered[uid] then
      break
    end
    offered[uid] = true
    local monster = objects:GetMonster(uid)
    if uid ~= before and monster ~= nil and monster.Tag == ENEMY_TAG then
      Game.tabTarget = uid
      return uid
    end
  end
  if before ~= 0 then
    objects:SetSelectUID(before)
  end
  return nil
end

-- Before logging in, F1 to F6 show the six roles of character creation, two to a scene; Escape goes back to the
-- login panel.
local ROLE_KEYS = { "F1", "F2", "F3", "F4", "F5", "F6" }

function Game.WatchCreateRole()
  for i, key in ipairs(ROLE_KEYS) do
    if Morvane.Input.GetKeyDown(Morvane.Key[key]) then
      Game.ShowCreateRole(i - 1)
    end
  end
  if Game.creatingRole and Morvane.Input.GetKeyDown(Morvane.Key.Escape) then
    Game.creatingRole = false
    Game.loginPanel.Visible = true
  end
end

-- The role stands in its scene with the panel out of the way.
function Game.ShowCreateRole(index)
  Game.creatingRole = true
  Game.createRoleShown = index
  if Game.loginPanel ~= nil then
    Game.loginPanel.Visible = false
  end
  Morvane.LuaHelper.GetSceneManager():showCreateRole(index)
end

-- Walks the hero to an NPC of the current map under the guide arrow; false when the map has no such NPC.
local NPC_KIND = 0

function Game.GoToNpc(tempID)
  local scenes = Morvane.LuaHelper.GetSceneManager()
  local rows = DataTableManager.GetData(Morvane.SceneManager.sceneID, "sceneData")
  if rows == nil then
    return false
  end
  for _, row in ipairs(rows) do
    if row.tempID == tempID and row.biologyType == NPC_KIND then
      local pos = { x = row.posX, y = row.posY, z = row.posZ }
      scenes:PointToTarget(0, pos)
      scenes:GoTargetPos(pos)
      Game.walksToNpc = (Game.walksToNpc or 0) + 1
      return true
    end
  end
  return false
end

-- Logs in with the account on the screen, through the network scripts when they offer a login.
function Game.Login()
  Game.loginClicks = (Game.loginClicks or 0) + 1
  Game.Pulse(Game.loginPanel and Game.loginPanel:GetChild("btnLogin"))
  local account = Define.DefaultAccount
  if Game.loginPanel ~= nil then
    local field = Game.loginPanel:GetChild("txtAccount")
    if field ~= nil and field.Text ~= "" then
      account = field.Text
    end
  end
  Game.account = account
  if Network.Login ~= nil then
    Network.Login(account)
  end
end

-- A pressed button shrinks a little and springs back.
function Game.Pulse(button)
  if button == nil then
    return
  end
  local tween = Morvane.TweenUtils.TweenFloat(1, 0.9, 0.12, function(v)
    button:SetScale(v, v)
  end)
  Morvane.TweenUtils.SetLoops(tween, 2, true)
end

-- The channel reports an account change: back to the login screen.
function Game.ChangeAccount(result)
  if Game.loginPanel ~= nil then
    Game.loginPanel.Visible = true
  end
end
