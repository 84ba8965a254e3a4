-- Skills: cooldown in milliseconds and the hit delays of each sex.
return {
  [101] = { id = 101, cd_time = 1500, delay_times_1 = "0.2", delay_times_2 = "0.25" },
  [102] = { id = 102, cd_time = 2500, delay_times_1 = "0.2,0.35,0.5", delay_times_2 = "0.3,0.45" },
}
