-- Wings: the wing model.
return {
  [1] = { id = 1, model_id = 110001 },
}
