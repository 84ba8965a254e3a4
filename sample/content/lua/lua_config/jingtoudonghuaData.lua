-- Scripted camera moves: the state of the camera's controller that each plays. Move 2 plays the job's own clip.
return {
  [1] = { id = 1, resources = "jingtou_1" },
  [2] = { id = 2, resources = "" },
  [3] = { id = 3, resources = "jingtou_3" },
}
