-- Weapons: per job the models for the left hand, right hand, back and left forearm and their effects.
-- Weapon 1 is a sword alone; weapon 2 is sword, dagger, scabbard and buckler.
local function weapon(id, l, r, b, a, fxL, fxR)
  local row = { id = id }
  for job = 1, 3 do
    row["wp_l_" .. job], row["wp_r_" .. job], row["wp_b_" .. job], row["wp_a_" .. job] = l, r, b, a
    row["fx_l_" .. job], row["fx_r_" .. job], row["fx_b_" .. job], row["fx_a_" .. job] = fxL, fxR, "", ""
  end
  return row
end

return {
  [1] = weapon(1, "", "Sword", "", "", "", "fx_sword_glow"),
  [2] = weapon(2, "Dagger", "Sword", "Scabbard", "Buckler", "fx_dagger_glow", "fx_sword_glow"),
}
