-- Fabao, the orb beside the shoulder: its effect model.
return {
  [1] = { id = 1, model_id = 140401 },
}
