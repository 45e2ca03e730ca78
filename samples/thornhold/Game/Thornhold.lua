-- The sample game's flow: the login window first; after the login the main screen (the world map
-- with the castle and its troops, the game server's window) and the connection to the game server (Net/Network);
-- a logout goes back to the login window. The keys (Escape asks to quit, L logs out, F5 restarts)
-- are the script behaviour Game/Keys.
local Settings = require("Game/Settings")
local Sound = require("Game/Sound")
local Units = require("Game/Units")

local Thornhold = {}

local PACKAGE = "Main"
local DEFAULT_SERVER = "127.0.0.1:7310"

-- The game server named by the "GameServer" entry of config.json for the running stage.
function Thornhold.ServerAddress()
  local address = GateConfig.GetValue("GameServer") or DEFAULT_SERVER
  local host, port = string.match(address, "^(.+):(%d+)$")
  return host, tonumber(port)
end

-- Called by Init: the UI package, the keys, the scene object pools and the login window.
function Thornhold.Begin()
  CustomResLoader.AddPackage(PACKAGE)
  LuaBehaviour.AddLuaComponent(SceneObject("ThornholdKeys"), "Game/Keys")
  LuaBehaviour.AddLuaComponent(SceneObject("ThornholdServices"), "Game/Services")
  ObjectManager.Instance:Init()
  LuaBehaviour.AddLuaComponent(SceneObject("ThornholdObjects"), "Game/Objects")
  Thornhold.login = FUIController(PACKAGE, "LoginWindow", true)
  Thornhold.ShowLogin()
end

-- The login window with the player's name and login count.
function Thornhold.ShowLogin()
  local player = Settings.Get("player", "Commander")
  local logins = tonumber(Settings.Get("logins", "0"))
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
  Thornhold.units = Units.Spawn()
  Sound.StartMusic()
  Thornhold.server = Thornhold.server or FUIController(PACKAGE, "ServerWindow", false)
  Thornhold.server:Show()
  Thornhold.server:SetXY(60, 40)
  Thornhold.store = Thornhold.store or FUIController(PACKAGE, "StoreWindow", false)
  Thornhold.store:SetArgs(player)
  Thornhold.store:Show()
  Thornhold.store:SetXY(30, 1156)
  local host, port = Thornhold.ServerAddress()
  Log.Info("Thornhold: connecting to the game server " .. host .. ":" .. port)
  NetworkManager.Instance:ConnectServer(host, port)
end

-- The logout key: the troops back to their pools, the game server left, the login window again.
function Thornhold.Logout()
  if not Thornhold.units then
    return
  end
  Log.Info("Thornhold: logging out " .. tostring(Thornhold.player))
  Units.Recycle(Thornhold.units)
  Thornhold.units = nil
  NetworkManager.Instance:Close()
  Sound.StopMusic()
  Thornhold.server:Hide()
  Thornhold.store:Hide()
  Thornhold.ShowLogin()
end

-- The server window's script table, once the main screen is up.
function Thornhold.ServerView()
  return Thornhold.server and Thornhold.server._luaTable
end

-- Whether the quit dialog is open.
function Thornhold.AskingToQuit()
  return Thornhold.quit ~= nil and Thornhold.quit.IsShowing
end

-- The quit dialog, asked by the back key; the back key again closes it.
function Thornhold.CloseQuitDialog()
  Thornhold.quit:Hide()
  Sound.DialogClosed()
end

function Thornhold.AskToQuit()
  if not Thornhold.quit then
    Thornhold.quit = FUIController(PACKAGE, "QuitDialog", false)
    Thornhold.quit.Modal = true
  end
  Thornhold.quit:Show()
  Thornhold.quit:Center()
  Sound.DialogOpened()
end

return Thornhold
