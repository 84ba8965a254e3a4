-- Companion xianti, the glow about the body: its effect model.
return {
  [1] = { id = 1, model_id = 140301 },
}
