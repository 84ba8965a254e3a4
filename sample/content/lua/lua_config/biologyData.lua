-- Creatures and what a map places: their kind (3 monster, 6 boss, 1 function NPC), model, hit endurance, head-bar
-- height and scale in ten-thousandths, body radius and the colour of their name; the static spawns' name, camera
-- animation (a story trigger) and portal.
return {
  [2001] = { id = 2001, type = 1, model_id = 30010, endure = 1, headoffset = 23000, scale = 10000, radius = 0.5, threat_type = 0 },
  [3001] = { id = 3001, type = 3, model_id = 30001, endure = 0, headoffset = 23000, scale = 10000, radius = 0.5, threat_type = 1 },
  [3002] = { id = 3002, type = 6, model_id = 30003, endure = 1, headoffset = 32000, scale = 14000, radius = 0.8, threat_type = 2 },
  [3003] = { id = 3003, type = 3, model_id = 30002, endure = 0, headoffset = 23000, scale = 9000, radius = 0.5, threat_type = 1 },
  [5001] = { id = 5001, type = 101, model_id = 30020, endure = 0, headoffset = 12000, scale = 5000, radius = 0.3, threat_type = 0 },

  -- The furnished world's spawns.
  [6001] = { id = 6001, name = "守林人", model_id = 9101, jingtou_id = 0, scale = 10000, portal_id = 0 },
  [6002] = { id = 6002, name = "药婆", model_id = 9101, jingtou_id = 0, scale = 11500, portal_id = 0 },
  [6003] = { id = 6003, name = "旧事", model_id = 9101, jingtou_id = 1, scale = 10000, portal_id = 0 },
  [6004] = { id = 6004, name = "灵草", model_id = 9103, jingtou_id = 0, scale = 10000, portal_id = 0 },
  [6005] = { id = 6005, name = "传送门", model_id = 9102, jingtou_id = 0, scale = 10000, portal_id = 1 },
  [6006] = { id = 6006, name = "传送门", model_id = 9102, jingtou_id = 0, scale = 10000, portal_id = 2 },
  [6007] = { id = 6007, name = "传送门", model_id = 9102, jingtou_id = 0, scale = 10000, portal_id = 3 },
  [6008] = { id = 6008, name = "传送门", model_id = 9102, jingtou_id = 0, scale = 10000, portal_id = 4 },
  [6009] = { id = 6009, name = "传送门", model_id = 9102, jingtou_id = 0, scale = 10000, portal_id = 5 },
}
