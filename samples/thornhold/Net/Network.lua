-- The sample's game-server module: the network manager binds it on ConnectServer and calls
-- OnConnect, OnSocket and OnDisconnect on the main thread. It speaks to the development game
-- server (tools/Norvik.DevServer): on connect it sends one "Echo" request carrying a time stamp
-- and logs the round trip when the echo comes back.
local Network = {}

local PING = 1            -- request id of the round trip
local REPLY = "Net.Pong"  -- the name the server answers under

function Network.OnConnect(self)
  Log.Info("Net/Network: connected to the game server")
  local payload = ByteBuffer()
  payload:WriteString("ping")
  payload:WriteDouble(Time.UnscaledTimeAsDouble)
  -- The development server reads options, a new line, then the payload it echoes.
  NetworkManager.Instance:SendMessage("name=" .. REPLY .. "\n" .. payload:ToBytes(), "Echo", PING)
  payload:Close()
end

function Network.OnSocket(self, packetId, name, reqId, data)
  if name ~= REPLY or reqId ~= PING then
    Log.Info("Net/Network: message " .. name .. " (request " .. reqId .. ", " .. #data .. " bytes)")
    return
  end
  local reader = ByteBuffer(data)
  local text, sentAt = reader:ReadString(), reader:ReadDouble()
  reader:Close()
  Log.Info(string.format("Net/Network: round trip \"%s\" in %.1f ms", text, (Time.UnscaledTimeAsDouble - sentAt) * 1000))
end

function Network.OnDisconnect(self)
  Log.Warning("Net/Network: disconnected from the game server (is tools/Norvik.DevServer running?)")
end

return Network
