-- Items: the model that lies on the ground when one drops (an asset named by the number), name and quality.
return {
  [4001] = { id = 4001, model_drop = 40001, name = "长剑", quality = 3 },
}
