-- The sample's game-server module: the network manager binds it on ConnectServer and calls
-- OnConnect, OnSocket and OnDisconnect on the main thread. It speaks to the development game
-- server (tools/Norvik.DevServer, the sample's logic in GameServer/Thornhold):
--   * on connect: one "Echo" request carrying a time stamp (the round trip is logged), and the login;
--   * "Thornhold.NetCode": the network code archive in Base64, stored with ResMgr.UpdateNet and
--     loaded with doPreloadLua; its protocol description (GetPbFile) goes into "pb";
--   * "Thornhold.Welcome", "Thornhold.Clock", "Thornhold.Chat": protobuf messages shown in the
--     server window; the first chat line is answered with a "Thornhold.Say" request.
local pb = require("pb")

local Network = {}

local PING = 1            -- request id of the round trip
local LOGIN = 2           -- request id of the login
local SAY = 3             -- request id of the chat line the player sends
local REPLY = "Net.Pong"  -- the name the server answers the echo under

local handlers = {}

local function view()
  return require("Game/Thornhold").ServerView()
end

function Network.OnConnect(self)
  Log.Info("Net/Network: connected to the game server")
  local payload = ByteBuffer()
  payload:WriteString("ping")
  payload:WriteDouble(Time.UnscaledTimeAsDouble)
  -- The development server reads options, a new line, then the payload it echoes.
  NetworkManager.Instance:SendMessage("name=" .. REPLY .. "\n" .. payload:ToBytes(), "Echo", PING)
  payload:Close()
  local player = require("Game/Thornhold").player or "Commander"
  NetworkManager.Instance:SendMessage("name=" .. player, "Thornhold.Login", LOGIN)
  Network.said = false
end

handlers[REPLY] = function(data)
  local reader = ByteBuffer(data)
  local text, sentAt = reader:ReadString(), reader:ReadDouble()
  reader:Close()
  Log.Info(string.format("Net/Network: round trip \"%s\" in %.1f ms", text, (Time.UnscaledTimeAsDouble - sentAt) * 1000))
end

handlers["Thornhold.NetCode"] = function(data)
  ResMgr.UpdateNet(data)
  ResMgr.doPreloadLua("Lua/", "clientNet.zip")
  local descriptor = ResMgr.GetPbFile()
  local ok = descriptor and pb.load(descriptor)
  Log.Info("Net/Network: network code received (" .. #data .. " Base64 characters), protocol loaded: " .. tostring(ok))
end

handlers["Thornhold.Welcome"] = function(data)
  local reply = pb.decode("thornhold.LoginReply", data)
  Log.Info("Net/Network: welcome " .. reply.player .. ": " .. reply.motd)
  if view() then view():SetPlayer(reply.motd) end
end

handlers["Thornhold.Clock"] = function(data)
  local tick = pb.decode("thornhold.ClockTick", data)
  if view() then view():SetClock(tick.server_time, tick.tick) end
  if tick.tick == 1 then Log.Info("Net/Network: first clock push " .. tick.server_time) end
end

handlers["Thornhold.Chat"] = function(data)
  local line = pb.decode("thornhold.ChatLine", data)
  Log.Info("Net/Network: chat " .. line.from .. ": " .. line.text)
  if view() then view():AddLine(line.from, line.text) end
  if not Network.said then
    Network.said = true
    local player = require("Game/Thornhold").player or "Commander"
    local say = pb.encode("thornhold.ChatLine", { from = player, text = "The banners are raised!" })
    NetworkManager.Instance:SendMessage("\n" .. say, "Thornhold.Say", SAY)
  end
end

function Network.OnSocket(self, packetId, name, reqId, data)
  local handler = handlers[name]
  if handler then
    handler(data)
  else
    Log.Info("Net/Network: message " .. name .. " (request " .. reqId .. ", " .. #data .. " bytes)")
  end
end

function Network.OnDisconnect(self)
  Log.Warning("Net/Network: disconnected from the game server (is tools/Norvik.DevServer running?)")
  local server = view()
  if server then
    server:SetStatus("no game server: disconnected")
  end
end

return Network
