-- The game's entry points that the client calls by name.
require "Common/Define"

Game = {}

-- The boot has registered every manager and run the entry files: show the login screen.
function Game.OnInitOK()
  local map = DataTableManager.GetData(1, "mapData")
  print("Game.OnInitOK: first map is " .. (map and map.name or "missing"))
  Game.ShowLogin()
end

function Game.ShowLogin()
  Game.loginShown = true
  print("login screen")
end

-- The channel reports an account change: back to the login screen.
function Game.ChangeAccount(result)
  Game.ShowLogin()
end
