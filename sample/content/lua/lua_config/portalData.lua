-- Portals: where each leads (the map and the arrival point in thousandths of a unit) and the camera move played when
-- one leads within its own map (0 for none).
return {
  [1] = { id = 1, map_id = 2, pos_x = 0, pos_y = 0, pos_z = 0, name = "山脊", jingtou_id = 1 },
  [2] = { id = 2, map_id = 1, pos_x = -3000, pos_y = 0, pos_z = 6000, name = "村口", jingtou_id = 3 },
  [3] = { id = 3, map_id = 1, pos_x = -8000, pos_y = 0, pos_z = -2000, name = "草甸", jingtou_id = 0 },
  [4] = { id = 4, map_id = 3, pos_x = -6000, pos_y = 0, pos_z = 4000, name = "洞穴", jingtou_id = 0 },
  [5] = { id = 5, map_id = 1, pos_x = -11000, pos_y = 0, pos_z = -9000, name = "草甸", jingtou_id = 0 },
}
