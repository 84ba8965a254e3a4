-- Titles: the picture of the head bar's title line.
return {
  [1] = { id = 1, name = "初入江湖", resource = "title_1" },
  [2] = { id = 2, name = "名动一方", resource = "title_2" },
  [3] = { id = 3, name = "武林至尊", resource = "title_3" },
}
