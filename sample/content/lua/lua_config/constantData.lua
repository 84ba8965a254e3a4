-- Game-wide constants, each row one integer "value": the automatic pick-up's search radius (43, world units), the
-- most items it asks for at once (44) and its period (49, milliseconds).
return {
  [43] = { id = 43, value = 3 },
  [44] = { id = 44, value = 5 },
  [49] = { id = 49, value = 1000 },
}
