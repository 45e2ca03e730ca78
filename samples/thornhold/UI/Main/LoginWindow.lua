-- The login window: the greeting of this content version and a button that logs in. There is no
-- platform login on this build yet, so the button goes straight to the game server.
local Welcome = require("Game/Welcome")

local LoginWindow = {}

-- Whether this script world logged in unattended already (a restart builds a new world).
local unattendedDone = false
LoginWindow.__index = LoginWindow

function LoginWindow.New(window)
  return setmetatable({ window = window }, LoginWindow)
end

function LoginWindow:OnInit()
  self._welcome.Text = Welcome.text
  -- No version is known when no update check ran (editor mode without a gate).
  local version = GameVersion.LocalVersion.String
  self._version.Text = version == "0.0.0" and "scripts from the project folder" or ("content " .. version)
  self._btnLogin.OnClick:Add(function() self:OnLogin() end)
end

function LoginWindow:OnOpen(player, logins)
  self.player = player
  self._account.Text = player .. (logins > 0 and ("  (logins: " .. logins .. ")") or "")
  -- An unattended run (the player's --set login=NAME) logs in by itself, once per script world.
  local unattended = Main.Instance:GetData("login")
  if unattended ~= "" and not unattendedDone then
    unattendedDone = true
    self.player = unattended
    self:OnLogin()
  end
end

function LoginWindow:OnLogin()
  Log.Info("LoginWindow: log in as " .. self.player)
  require("Game/Thornhold").Login(self.player)
end

return LoginWindow
