-- Maps: the scene each shows, its type, the maps loaded beside it and its music. Map 1 and map 3, the meadow's cave,
-- each list the other, so that either is loaded beside the other and entered in place; the cave lies under the water
-- ripple. The camera looks down at rotation_x degrees from the bearing rotation_y, at distance units behind the
-- player; anquanqu_resource names the map's safe area in "effect/changjing/"; weather_id the weather effect.
return {
  [1] = { id = 1, name = "Meadow", resource = "map_meadow", type = 1, addSceneType = 0, addScenes = "3", music = "bgm_login",
    rotation_x = 30, rotation_y = 20, distance = 11, anquanqu_resource = "anquanqu_meadow", weather_id = "fx_rain" },
  [2] = { id = 2, name = "Ridge", resource = "map_ridge", type = 1, addSceneType = 0, addScenes = "", music = "bgm_login",
    rotation_x = 35, rotation_y = 55, distance = 12, anquanqu_resource = "" },
  [3] = { id = 3, name = "Cave", resource = "map_meadow_cave", type = 1, addSceneType = 0, addScenes = "1", music = "bgm_login",
    rotation_x = 40, rotation_y = 0, distance = 9, anquanqu_resource = "", is_shuibowen = 1 },
}
