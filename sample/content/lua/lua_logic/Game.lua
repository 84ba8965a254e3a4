-- The game's entry points that the client calls by name.
require "Common/Define"

Game = {}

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
