-- Maps: id, name, scene resource and type.
return {
  [1] = { id = 1, name = "Meadow", resource = "map_meadow", sceneType = 1 },
  [2] = { id = 2, name = "Ridge", resource = "map_ridge", sceneType = 1 },
}
