-- Maps: the scene each shows, its type, the maps loaded beside it and its music. Map 3, the meadow's cave, is
-- loaded beside map 1 and entered in place.
return {
  [1] = { id = 1, name = "Meadow", resource = "map_meadow", type = 1, addSceneType = 0, addScenes = "3", music = "bgm_login" },
  [2] = { id = 2, name = "Ridge", resource = "map_ridge", type = 1, addSceneType = 0, addScenes = "", music = "bgm_login" },
  [3] = { id = 3, name = "Cave", resource = "map_meadow_cave", type = 1, addSceneType = 0, addScenes = "", music = "bgm_login" },
}
