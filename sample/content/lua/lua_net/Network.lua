-- The connection to the game server: login, and the notices of the socket.
Network = {}

-- The socket's own notices share the id space of the messages.
Protocal = { Connect = 11, Exception = 12, Disconnect = 13, ServerColse = 14 }

-- The sample server's login: the account as text, answered by the player's uid.
local LOGIN = 1001
local LOGIN_ANSWER = 1002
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
    if Network.connected then
      say("与服务器的连接已断开，请按 Enter 重新登录")
    else
      say("无法连接服务器，请稍后按 Enter 重试")
    end
    Network.connected = false
    Network.loggedIn = false
  elseif id == LOGIN_ANSWER then
    Network.uid = buffer:ReadLong()
    Network.loggedIn = true
    say("登录成功")
    net():SendChangeScene(FIRST_MAP)
  end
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
end

function Network.OnLoadSceneEnd()
  Network.loadedScenes = (Network.loadedScenes or 0) + 1
  print("Network.OnLoadSceneEnd")
end

function Network.OnSceneEndNotLoad()
  print("Network.OnSceneEndNotLoad")
end
