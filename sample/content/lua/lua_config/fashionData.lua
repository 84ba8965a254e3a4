-- Fashion clothes: the model whose skin a player of each job and sex wears. Clothes 1 are the model's own.
local function clothes(id, model)
  local row = { id = id }
  for job = 1, 3 do
    for sex = 1, 2 do
      row["model_id_" .. job .. "_" .. sex] = model or (110000 + job * 1000 + sex * 100 + 1)
    end
  end
  return row
end

return {
  [1] = clothes(1),
  [2] = clothes(2, 110101),
  [3] = clothes(3, 110102),
}
