-- The players the main player may fight: the client reports their HP while the list is open. The sample keeps the
-- last HP of each and shows it on the target panel when that player is the target.
PvpmubiaoCtrl = { hp = {} }

function PvpmubiaoCtrl.UpdatePlayerHP(uid, hp, hpMax)
  PvpmubiaoCtrl.hp[uid] = { hp = hp, hpMax = hpMax }
  local view = MainCtrl.view
  if view ~= nil and MainCtrl.targetUid == uid then
    MainCtrl.SetBar(view:GetChild("targetPanel"):GetChild("hpBar"), hp, hpMax)
  end
end
