-- Pets: the creature each one is.
return {
  [1] = { id = 1, biology_id = 5001, name = "小狐" },
}
