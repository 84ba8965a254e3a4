-- The connection to the game server: login, and the notices of the socket.
Network = {}

-- The socket's own notices share the id space of the messages.
Protocal = { Connect = 11, Exception = 12, Disconnect = 13, ServerColse = 14 }

-- The sample server's login: the account as text, answered by the player's uid.
local LOGIN = 1001
local LOGIN_ANSWER = 1002
-- The hero on its mount or off it, as the server answers in the hero's show data.
local RIDE = 1003
local FIRST_MAP = 1

local function net()
  return Morvane.LuaHelper.GetNetManager()
end

-- Puts a line under the login panel, where the player looks.
local function say(text)
  print(text)
  if Game.loginPanel ~= nil then
    local tip = Game.loginPanel:GetChild("tip")
    if tip ~= nil then
      tip.Text = text
    end
  end
end

function Network.Start()
  print("Network.Start")
end

function Network.Unload()
end

-- The relive box: back on one's feet where one fell, as the box says.
local RELIVE_IN_PLACE = 1

function Network.Relive()
  Network.relives = (Network.relives or 0) + 1
  net():SendRelive(RELIVE_IN_PLACE, false)
end

-- Connects to the server the launcher named and logs in with the account once connected.
function Network.Login(account)
  local host, port = string.match(Morvane.AppConst.GameServer, "^(.+):(%d+)$")
  if host == nil then
    say("没有配置游戏服务器")
    return
  end
  Network.account = account
  Network.connected = false
  Morvane.AppConst.SocketAddress = host
  Morvane.AppConst.SocketPort = tonumber(port)
  say("正在连接服务器……")
  net():SendConnect()
end

function Network.OnSocket(id, buffer)
  if id == Protocal.Connect then
    Network.connected = true
    say("已连接，正在登录……")
    local login = Morvane.ByteBuffer.New()
    login:WriteShort(LOGIN)
    login:WriteString(Network.account or "guest")
    net():SendMessage(login)
  elseif id == Protocal.Exception or id == Protocal.Disconnect or id == Protocal.ServerColse then
    -- Wherever the player was, the login screen comes back over it and says why.
    if Game.loginPanel ~= nil then
      Game.loginPanel.Visible = true
    end
    if MainCtrl.view ~= nil then
      MainCtrl.view.Visible = false
    end
    if Network.connected then
      say("与服务器的连接已断开，请按 Enter 重新登录")
    else
      say("无法连接服务器，请稍后按 Enter 重试")
    end
    Network.connected = false
    Network.loggedIn = false
  elseif id == LOGIN_ANSWER then
    Network.uid = buffer:ReadLong()
    -- The level follows the uid; a server that sends the uid alone leaves the level unknown.
    local ok, level = pcall(buffer.ReadInt, buffer)
    Network.level = ok and level or nil
    Network.loggedIn = true
    say("登录成功")
    net():SendChangeScene(FIRST_MAP)
  end
end

-- Asks the server to put the hero on its mount, or to take it off; the message has no body.
function Network.SendRide()
  Network.rideAsks = (Network.rideAsks or 0) + 1
  local ride = Morvane.ByteBuffer.New()
  ride:WriteShort(RIDE)
  net():SendMessage(ride)
end

-- The phone's network went away: say so; the heartbeat goes on trying.
function Network.NetUnAvailable()
  say("网络不可用")
end

function Network.ReceiveMemoryWarning()
  collectgarbage("collect")
end

-- The road into a map: its scene starts loading, then it is entered (or switched to in place).
function Network.OnStartLoadScene()
  Network.loadsStarted = (Network.loadsStarted or 0) + 1
  print("Network.OnStartLoadScene")
  -- What the target panel named belongs to the map that goes.
  MainCtrl.HideAllInfo()
end

function Network.OnLoadSceneEnd()
  Network.loadedScenes = (Network.loadedScenes or 0) + 1
  if Game.loginPanel ~= nil then
    Game.loginPanel.Visible = false
  end
  print("Network.OnLoadSceneEnd")
  -- Without this call the main camera culls every character and effect.
  Morvane.LuaHelper.GetSceneManager():HideMonsterOrPlayerOrEffect(false, false, false)
  MainCtrl.Show()
end

-- What the world tells the scripts while a map is played; the main view shows it.
function Network.OnEnterSafeArea()
  Network.inSafeArea = true
  MainCtrl.Notice("进入安全区")
end

function Network.OnExitSafeArea()
  Network.inSafeArea = false
  MainCtrl.Notice("离开安全区")
end

function Network.OnBattleState(inBattle)
  Network.inBattle = inBattle
  MainCtrl.Notice(inBattle and "进入战斗" or "脱离战斗")
end

function Network.OnNavMeshEnd(interrupted)
  Network.pathEnds = (Network.pathEnds or 0) + 1
end

function Network.OnInterruptCollect()
  MainCtrl.Notice("采集被打断")
end

function Network.OnDisconnect()
  Network.silent = (Network.silent or 0) + 1
  MainCtrl.Notice("与服务器的连接中断")
end

function Network.LowFps()
  Network.lowFps = (Network.lowFps or 0) + 1
end

function Network.OnSceneEndNotLoad()
  print("Network.OnSceneEndNotLoad")
  MainCtrl.HideAllInfo()
end

-- The scene's volumes: flags report the main player coming and going; a story volume fires once.
function Network.OnEntityTriggerEnter(triggerType)
  Network.entityTriggers = (Network.entityTriggers or 0) + 1
  print("Network.OnEntityTriggerEnter " .. tostring(triggerType))
end

function Network.OnEntityTriggerExit(triggerType)
  Network.lastTriggerExit = triggerType
  print("Network.OnEntityTriggerExit " .. tostring(triggerType))
end

function Network.OnOnceTriggerEnter(id)
  Network.lastStory = id
  print("Network.OnOnceTriggerEnter " .. tostring(id))
end

-- A path ordered by a script begins.
function Network.OnNavMeshStart()
  Network.navStarts = (Network.navStarts or 0) + 1
end
