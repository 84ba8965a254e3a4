-- Models: the asset under "model/", its animator controller, its action list and its effect set. Player models are
-- job × 1000 + sex × 100 + clothes + 110000; a companion's is clothes + 150100.
return {
  [111101] = { id = 111101, model = "player_1_1", animation = "figure", action = "figure", effect = "111101" },
  [111201] = { id = 111201, model = "player_1_2", animation = "figure", action = "figure", effect = "111101" },
  [112101] = { id = 112101, model = "player_2_1", animation = "figure", action = "figure", effect = "112101" },
  [112201] = { id = 112201, model = "player_2_2", animation = "figure", action = "figure", effect = "112101" },
  [113101] = { id = 113101, model = "player_3_1", animation = "figure", action = "figure", effect = "113101" },
  [113201] = { id = 113201, model = "player_3_2", animation = "figure", action = "figure", effect = "113101" },
  [150101] = { id = 150101, model = "companion", animation = "figure", action = "figure", effect = "" },

  -- Creatures, by their biology rows.
  [30001] = { id = 30001, model = "monster_1", animation = "figure", action = "figure", effect = "common" },
  [30002] = { id = 30002, model = "monster_2", animation = "figure", action = "figure", effect = "common" },
  [30003] = { id = 30003, model = "boss", animation = "figure", action = "figure", effect = "common" },
  [30010] = { id = 30010, model = "npc", animation = "figure", action = "", effect = "" },
  [30020] = { id = 30020, model = "pet", animation = "figure", action = "", effect = "" },

  -- The mount.
  [40001] = { id = 40001, model = "mount", animation = "mount", action = "", effect = "" },

  -- The furnished world's spawns.
  [9101] = { id = 9101, model = "npc", animation = "9101" },
  [9102] = { id = 9102, model = "portal", animation = "" },
  [9103] = { id = 9103, model = "herb", animation = "" },

  -- Avatar pieces: wings, fashion clothes, the second mount, the transformation, the shield and the four attachments.
  [110001] = { id = 110001, model = "wing_1", animation = "", action = "", effect = "" },
  [110101] = { id = 110101, model = "fashion_1", animation = "figure", action = "", effect = "" },
  [110102] = { id = 110102, model = "fashion_2", animation = "figure", action = "", effect = "" },
  [110103] = { id = 110103, model = "fashion_lingtong", animation = "figure", action = "", effect = "" },
  [111102] = { id = 111102, model = "fashion_1", animation = "figure", ui_animation = "figure_ui", action = "figure", effect = "111101" },
  [130002] = { id = 130002, model = "mount_2", animation = "mount", action = "", effect = "" },
  [120151] = { id = 120151, model = "change", animation = "figure", action = "figure", effect = "" },
  [120135] = { id = 120135, model = "buckler", animation = "", action = "", effect = "" },
  [140101] = { id = 140101, model = "fx_shenfa_1", animation = "", action = "", effect = "" },
  [140201] = { id = 140201, model = "fx_lingyu_1", animation = "", action = "", effect = "" },
  [140301] = { id = 140301, model = "fx_xianti_1", animation = "", action = "", effect = "" },
  [140401] = { id = 140401, model = "fabao_1", animation = "", action = "", effect = "" },
  -- The second outfit of the other jobs and sexes.
  [111202] = { id = 111202, model = "fashion_2", animation = "figure", ui_animation = "figure_ui", action = "figure", effect = "111101" },
  [112102] = { id = 112102, model = "fashion_2", animation = "figure", ui_animation = "figure_ui", action = "figure", effect = "112101" },
  [112202] = { id = 112202, model = "fashion_2", animation = "figure", ui_animation = "figure_ui", action = "figure", effect = "112101" },
  [113102] = { id = 113102, model = "fashion_2", animation = "figure", ui_animation = "figure_ui", action = "figure", effect = "113101" },
  [113202] = { id = 113202, model = "fashion_2", animation = "figure", ui_animation = "figure_ui", action = "figure", effect = "113101" },
}
