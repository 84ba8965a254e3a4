-- The static population of each map: NPCs (biologyType 0, a story trigger when its template has a camera
-- animation), collectables (20) and portals (21), at world positions with a yaw in degrees. Patrol points (-1) are
-- numbered by their tempID within their groupID; an NPC of a group that has point 1 walks there and back.
return {
  [1] = {
    { biologyType = 0, tempID = 6001, angle = 200, groupID = 0, posX = 4, posY = 0, posZ = 3 },
    { biologyType = 0, tempID = 6002, angle = 140, groupID = 1, posX = -6, posY = 0, posZ = 5 },
    { biologyType = -1, tempID = 1, angle = 0, groupID = 1, posX = -9, posY = 0, posZ = 1 },
    { biologyType = 0, tempID = 6003, angle = 0, groupID = 0, posX = 0, posY = 0, posZ = 11 },
    { biologyType = 20, tempID = 6004, angle = 30, groupID = 0, posX = 7, posY = 0, posZ = -4 },
    { biologyType = 20, tempID = 6004, angle = 75, groupID = 0, posX = 8, posY = 0, posZ = -2.5 },
    { biologyType = 21, tempID = 6005, angle = 90, groupID = 0, posX = -11, posY = 0, posZ = -2 },
    { biologyType = 21, tempID = 6006, angle = 0, groupID = 0, posX = 10, posY = 0, posZ = 9 },
    { biologyType = 21, tempID = 6008, angle = 90, groupID = 0, posX = -15, posY = 0, posZ = -9 },
  },
  [2] = {
    { biologyType = 0, tempID = 6001, angle = 180, groupID = 0, posX = 2, posY = 0, posZ = 4 },
    { biologyType = 21, tempID = 6007, angle = 0, groupID = 0, posX = 0, posY = 0, posZ = -6 },
  },
  [3] = {
    { biologyType = 21, tempID = 6009, angle = 0, groupID = 0, posX = -14, posY = 0, posZ = 6 },
  },
}
