-- Companion clothes.
return {
  [1] = { id = 1, model_id = 150101 },
  [2] = { id = 2, model_id = 110103 },
}
