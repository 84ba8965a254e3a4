-- Skills: cooldown in milliseconds and the hit delays of each sex; the ids are those the hero's actions carry.
return {
  [1101] = { id = 1101, cd_time = 1500, delay_times_1 = "0.2", delay_times_2 = "0.25" },
  [1102] = { id = 1102, cd_time = 2500, delay_times_1 = "0.2,0.35,0.5", delay_times_2 = "0.3,0.45" },
  [1103] = { id = 1103, cd_time = 3000, delay_times_1 = "0.3", delay_times_2 = "0.3" },
  [3000] = { id = 3000, cd_time = 5000, delay_times_1 = "0.2,0.4", delay_times_2 = "0.2,0.4" },
  [1107] = { id = 1107, cd_time = 4000, delay_times_1 = "0.25", delay_times_2 = "0.25" },
}
