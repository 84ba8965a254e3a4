-- Buffs: the head bar's icon, the effect carried on the buff anchor, the sound and the screen veil; the movement
-- limits (bit 1 no move, 2 silence, 6 no jump) and whether the effect follows its owner.
return {
  [1] = { id = 1, name = "Burning", ico = "icon_1", resource = "fx_buff_shield", sound = "hit", zhezhao_type = 0, type_limit = 0, is_follow = 1 },
  [2] = { id = 2, name = "Regrowth", ico = "icon_2", resource = "fx_buff_ground", sound = "", zhezhao_type = 0, type_limit = 0, is_follow = 0 },
  [3] = { id = 3, name = "Ward", ico = "icon_3", resource = "fx_buff_silence", sound = "", zhezhao_type = 0, type_limit = 4, is_follow = 1 },
  [4] = { id = 4, name = "Fury", ico = "icon_4", resource = "fx_buff_root", sound = "", zhezhao_type = 0, type_limit = 70, is_follow = 1 },
  [5] = { id = 5, name = "Blind", ico = "icon_4", resource = "", sound = "", zhezhao_type = 1, type_limit = 0, is_follow = 1 },
}
