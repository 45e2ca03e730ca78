-- The Thornhold sample: the module the runtime runs each time the script world is built.
-- It counts the builds in the boot controller's data cache (which survives restarts),
-- puts a title on screen and a banner that a script behaviour moves.

local boot = Main.Instance
local builds = tonumber(boot:GetData("sample.builds")) or 0
builds = builds + 1
boot:SetData("sample.builds", tostring(builds))
Log.Info("Init: The Thornhold sample is running (world built " .. builds .. " times)")

local Storage = require("Sample/Storage")
local config = Storage.Config()
local saved, saveError = Storage.RecordBuild(builds)
local size, save = Storage.SaveRoundTrip(config, builds)
Log.Info("Init: config '" .. config.title .. "', save database " .. (saved and saved .. " builds" or saveError)
  .. ", save message " .. (size and size .. " bytes for " .. save.player or save))

local banner = SceneObject("Banner")
LuaBehaviour.AddLuaComponent(banner, "Sample/Banner")

-- The game server: the development server (tools/Norvik.DevServer) on its default port. The
-- network manager binds the module "Net/Network", which logs a round trip.
if NetworkManager.Instance then
  NetworkManager.Instance:ConnectServer("127.0.0.1", 7310)
end
