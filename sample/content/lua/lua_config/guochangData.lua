-- Loading backgrounds by player level: weights out of 10000, each with the UI package of its picture.
return {
  [1] = {
    id = 1, level_min = 0, level_max = 999,
    weight1 = 10000, image1 = "LoadingBg1",
    weight2 = 0, image2 = "", weight3 = 0, image3 = "", weight4 = 0, image4 = "", weight5 = 0, image5 = "", weight6 = 0, image6 = "",
  },
}
