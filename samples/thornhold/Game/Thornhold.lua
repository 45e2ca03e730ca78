-- The sample game's flow: the login window first; after the login the main screen (the world map
-- with the castle and its units, the game server's window) and the connection to the game server (Net/Network).
-- The keys (Escape asks to quit, F5 restarts) are the script behaviour Game/Keys.
local Settings = require("Game/Settings")

local Thornhold = {}

local PACKAGE = "Main"
local DEFAULT_SERVER = "127.0.0.1:7310"

-- The game server named by the "GameServer" entry of config.json for the running stage.
function Thornhold.ServerAddress()
  local address = GateConfig.GetValue("GameServer") or DEFAULT_SERVER
  local host, port = string.match(address, "^(.+):(%d+)$")
  return host, tonumber(port)
end

-- Called by Init: the UI package, the keys, and the login window.
function Thornhold.Begin()
  CustomResLoader.AddPackage(PACKAGE)
  LuaBehaviour.AddLuaComponent(SceneObject("ThornholdKeys"), "Game/Keys")
  local player = Settings.Get("player", "Commander")
  local logins = tonumber(Settings.Get("logins", "0"))
  Thornhold.login = FUIController(PACKAGE, "LoginWindow", true)
  Thornhold.login:SetArgs(player, logins)
  Log.Info("Thornhold: opening the login window (content " .. GameVersion.LocalVersion.String .. ")")
  Thornhold.login:Show()
end

-- The login button: close the login window, build the main screen, connect to the game server.
function Thornhold.Login(player)
  Settings.Set("logins", tonumber(Settings.Get("logins", "0")) + 1)
  Settings.Set("player", player)
  Thornhold.player = player
  Thornhold.login:Hide()
  Thornhold.world = require("Game/World").Build()
  Thornhold.units = require("Game/Units").Spawn()
  Thornhold.server = FUIController(PACKAGE, "ServerWindow", false)
  Thornhold.server:Show()
  Thornhold.server:SetXY(60, 40)
  local host, port = Thornhold.ServerAddress()
  Log.Info("Thornhold: connecting to the game server " .. host .. ":" .. port)
  NetworkManager.Instance:ConnectServer(host, port)
end

-- The server window's script table, once the main screen is up.
function Thornhold.ServerView()
  return Thornhold.server and Thornhold.server._luaTable
end

-- The quit dialog, asked by the back key.
function Thornhold.AskToQuit()
  if not Thornhold.quit then
    Thornhold.quit = FUIController(PACKAGE, "QuitDialog", false)
    Thornhold.quit.Modal = true
  end
  Thornhold.quit:Show()
  Thornhold.quit:Center()
end

return Thornhold
