-- Connection notices from the client.
Network = {}

function Network.Start()
  print("Network.Start")
end

function Network.Unload()
end

function Network.OnSocket(id, buffer)
end

function Network.ReceiveMemoryWarning()
  collectgarbage("collect")
end
