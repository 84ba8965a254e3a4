-- Lines that NPCs say in their head bar's bubble.
return {
  [1] = { id = 1, content = "远道而来的朋友，歇歇脚吧。" },
}
