-- Companion shenfa, the light at the feet: its effect model.
return {
  [1] = { id = 1, model_id = 140101 },
}
