-- Mounts: the mount model and the rider's posture (0 rides, 1 keeps its own states).
return {
  [1] = { id = 1, model_id = 40001, posture = 0 },
  [2] = { id = 2, model_id = 130002, posture = 1 },
}
