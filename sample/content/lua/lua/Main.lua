-- The first script: the boot runs this file, then its global Main.
function Main()
  print("Main: the scripts start")
end
