-- The main view of a map: the stick, the skill buttons with their cooldowns, the player's HP, the target, device and
-- connection status, and the relive box. The client calls the functions below by name.
MainCtrl = {}

local Util = Morvane.Util

-- Skill buttons by the button id they send; the cooldown slot of a button is its id.
local BUTTONS = {
  { name = "btnAttack", id = 0 },
  { name = "btnSkill1", id = 1 },
  { name = "btnSkill2", id = 2 },
  { name = "btnSkill3", id = 3 },
  { name = "btnSkill4", id = 4 },
  { name = "btnSkill5", id = 5 },
  { name = "btnJump", id = 99 },
}

local NOTICE_SECONDS = 2.5

local function now()
  return Morvane.Time.GameTime
end

local function child(name)
  return MainCtrl.view ~= nil and MainCtrl.view:GetChild(name) or nil
end

-- The view is made once and shown again on every map; the login screen goes away under it.
function MainCtrl.Show()
  if Game.loginPanel ~= nil then
    Game.loginPanel.Visible = false
  end
  if MainCtrl.view ~= nil then
    MainCtrl.view.Visible = true
    MainCtrl.Refresh()
    return
  end
  Morvane.LuaHelper.GetPanelManager():CreatePanel("MainView", "Main", function(view)
    MainCtrl.view = view
    MainCtrl.cooling = {}
    for _, b in ipairs(BUTTONS) do
      local button = view:GetChild(b.name)
      button.OnClick:Add(function()
        MainCtrl.presses = (MainCtrl.presses or 0) + 1
        Util.SkillButtonDown(b.id)
      end)
    end
    view:GetChild("reliveBox"):GetChild("btnRelive").OnClick:Add(MainCtrl.Relive)
    view:GetChild("btnPreview").OnClick:Add(PreviewPanel.Show)
    Util.AddJoyjstick(view)
    Morvane.LuaHelper.GetDeviceManager():Runing(view)
    Morvane.UpdateBeat:Add(MainCtrl.Tick)
    MainCtrl.Refresh()
    MainCtrl.shown = true
    print("main view")
  end)
end

-- The player's name, level and HP: the name the server gave, the level that came with the login.
function MainCtrl.Refresh()
  local om = Morvane.LuaHelper.GetObjectManager()
  local name = Network.uid and om:GetPlayerName(Network.uid) or ""
  if name == "" then
    name = Game.account or "guest"
  end
  child("txtName").Text = name
  child("txtLevel").Text = tostring(math.max(Network.level or 1, 1))
  MainCtrl.SetBar(child("hpBar"), om:GetMainPlayerHp(), om:GetMainPlayerHpMax())
end

-- HP beyond 2^53 arrives as an exact boxed integer; a bar only needs its size.
local function number(v)
  return type(v) == "number" and v or tonumber(tostring(v))
end

function MainCtrl.SetBar(bar, hp, hpMax)
  hp, hpMax = number(hp), number(hpMax)
  if hpMax == nil or hpMax <= 0 then
    hpMax = 100
    hp = 100
  end
  bar.Max = hpMax
  bar.Value = math.max(0, math.min(hp, hpMax))
end

-- Once a frame: the cooldown counts and the notice's time.
function MainCtrl.Tick()
  if MainCtrl.view == nil then
    return
  end
  local t = now()
  for id, ends in pairs(MainCtrl.cooling) do
    local button = MainCtrl.ButtonOf(id)
    local left = math.ceil(ends - t)
    if left <= 0 then
      MainCtrl.cooling[id] = nil
      button:GetController("cool").SelectedIndex = 0
    else
      button:GetChild("cd").Text = tostring(left)
    end
  end
  if MainCtrl.noticeEnds ~= nil and t >= MainCtrl.noticeEnds then
    MainCtrl.noticeEnds = nil
    MainCtrl.noticeLine = nil
    child("txtNotice").Text = ""
  end
end

-- A key of a round button presses it as a click does: its pressed look, then what its click does.
function MainCtrl.PressButton(id)
  local button = MainCtrl.ButtonOf(id)
  if button ~= nil then
    Util.ClickCall(button, true)
  end
end

function MainCtrl.ButtonOf(id)
  for _, b in ipairs(BUTTONS) do
    if b.id == id then
      return child(b.name)
    end
  end
  return nil
end

-- A line in the middle of the screen for a while. One given while another still shows goes under it, so that two
-- that come together, such as entering the safe area and leaving the fight, are both read.
function MainCtrl.Notice(text)
  MainCtrl.lastNotice = text
  if MainCtrl.view ~= nil then
    local shown = MainCtrl.noticeEnds ~= nil and MainCtrl.noticeLine or nil
    MainCtrl.noticeLine = text
    child("txtNotice").Text = shown ~= nil and (shown .. "\n" .. text) or text
    MainCtrl.noticeEnds = now() + NOTICE_SECONDS
  end
end

-- A skill went on cooldown: its button shows the seconds left.
function MainCtrl.OnSkillCD(slot, cd)
  MainCtrl.lastCD = { slot = slot, cd = cd }
  local button = MainCtrl.ButtonOf(slot)
  if button == nil or cd <= 0 or button:GetController("cool") == nil then
    return
  end
  MainCtrl.cooling[slot] = now() + cd
  button:GetController("cool").SelectedIndex = 1
  button:GetChild("cd").Text = tostring(cd)
end

-- A scripted camera move hides the view (false) and shows it again (true).
function MainCtrl.ShowState(show)
  MainCtrl.states = MainCtrl.states or {}
  table.insert(MainCtrl.states, show)
  if MainCtrl.view ~= nil then
    MainCtrl.view.Visible = show
  end
end

function MainCtrl.FirstDoThing()
  MainCtrl.Notice("欢迎来到草地村")
end

-- A tap on players or NPCs: the first is named in the target panel (it stays the hero's to fight what it
-- strikes); an NPC, named by its template, is walked to.
function MainCtrl.ClickModel(count, ids, names)
  MainCtrl.clicked = { count = count, ids = ids, names = names }
  if count < 1 or MainCtrl.view == nil then
    return
  end
  MainCtrl.ShowTarget(ids[1], names[1])
  if Game.GoToNpc(ids[1]) then
    MainCtrl.walkingTo = names[1]
  end
end

function MainCtrl.ShowTarget(id, name)
  local panel = child("targetPanel")
  MainCtrl.targetUid = id
  panel:GetChild("txtTarget").Text = name
  panel.Visible = true
end

-- A player became the target: the panel shows its name and HP.
function MainCtrl.ShowPersonInfo(uid)
  if MainCtrl.view == nil then
    return
  end
  local om = Morvane.LuaHelper.GetObjectManager()
  MainCtrl.ShowTarget(uid, om:GetPlayerName(uid))
  MainCtrl.SetBar(child("targetPanel"):GetChild("hpBar"), om:GetPlayerHpProgress(uid) * 100, 100)
end

-- The target is gone out of reach, or something else is the target now: the panel goes.
function MainCtrl.HideTarget()
  MainCtrl.targetUid = nil
  if MainCtrl.view ~= nil then
    child("targetPanel").Visible = false
  end
end

MainCtrl.HidePersonInfo = MainCtrl.HideTarget
MainCtrl.HideBossInfo = MainCtrl.HideTarget

-- A boss was selected: the target panel shows it with its HP.
function MainCtrl.ShowBossInfo(uid, tempID, hp, hpMax)
  MainCtrl.bossUid = uid
  if MainCtrl.view == nil then
    return
  end
  MainCtrl.ShowTarget(uid, "首领")
  MainCtrl.SetBar(child("targetPanel"):GetChild("hpBar"), hp, hpMax)
end

-- A common monster became the target: the panel names bosses and players only, so whatever it showed goes.
function MainCtrl.HideAllInfo()
  MainCtrl.bossUid = nil
  MainCtrl.HideTarget()
end

function MainCtrl.ClickSpecialModel(objectType, tempID, uid)
  MainCtrl.special = { objectType = objectType, tempID = tempID, uid = uid }
end

function MainCtrl.ErrorMesssage()
  MainCtrl.warnings = (MainCtrl.warnings or 0) + 1
  MainCtrl.Notice("正在自动寻路，再次点击地面即可中断")
end

function MainCtrl.ErrorText(id)
  MainCtrl.errorText = id
  MainCtrl.Notice("此处无法点击移动")
end

-- HP of the main player (kind 99) or of the target: the kind, the HP, its most, and the uid or template.
function MainCtrl.UpdateObjectHp(objectType, hp, hpMax, id)
  if MainCtrl.view == nil then
    return
  end
  if objectType == 99 then
    MainCtrl.SetBar(child("hpBar"), hp, hpMax)
    child("reliveBox").Visible = number(hp) <= 0
  else
    MainCtrl.SetBar(child("targetPanel"):GetChild("hpBar"), hp, hpMax)
  end
end

function MainCtrl.Relive()
  child("reliveBox").Visible = false
  if Network.Relive ~= nil then
    Network.Relive()
  end
end

function MainCtrl.ShowAutoFight(on)
  MainCtrl.Notice(on and "自动战斗" or "停止自动战斗")
end

-- The client got the hero off its mount by itself (a skill, auto-fight, death): the server is asked to do the
-- same, so that the hero is on foot for everyone. A mount taken for a long walk is not asked for.
function MainCtrl.OnRide()
  local show = Morvane.LuaHelper.GetObjectManager():GetMainPlayerData().baseData.showData
  if show.rideID ~= 0 then
    Network.SendRide()
  end
end

-- A buff on the main player began (seconds left) or ended (0): its name and time in the notice line.
function MainCtrl.NoticeMainPlayerBuff(buffID, seconds)
  local row = DataTableManager.GetData(buffID, "buffData")
  local name = row and row.name or ("#" .. tostring(buffID))
  MainCtrl.lastBuff = { id = buffID, seconds = seconds }
  if seconds > 0 then
    MainCtrl.Notice(string.format("%s %d秒", name, math.ceil(seconds)))
  else
    MainCtrl.Notice(name .. " 结束")
  end
end

-- Another player struck the main player: who it was, by name when the client knows it.
function MainCtrl.AttackByOtherPlayer(uid)
  local name = Morvane.LuaHelper.GetObjectManager():GetPlayerName(uid)
  if name == "" then
    name = tostring(uid)
  end
  MainCtrl.attackedBy = uid
  MainCtrl.Notice("受到 " .. name .. " 的攻击")
end

function MainCtrl.RemovePkList(uid)
end

-- Meditation and transfers have no view of their own in the sample: a notice says what happened.
OffLineExpManager = {}

function OffLineExpManager.OnMeditation(interrupted)
  MainCtrl.Notice(interrupted and "打坐被打断" or "打坐结束")
end

MiniMapManager = {}

function MiniMapManager.StopTransfer()
  MainCtrl.Notice("传送已中断")
end
