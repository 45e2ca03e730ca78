-- The login window: the greeting of this content version, a name field and a button that logs in.
-- There is no platform login on this build yet, so the button goes straight to the game server; the
-- name typed into the field (Enter logs in too) is the player's name.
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
  self._name.OnSubmit:Add(function() self:OnLogin() end)
end

function LoginWindow:OnOpen(player, logins)
  self.player = player
  self._account.Text = player .. (logins > 0 and ("  (logins: " .. logins .. ")") or "")
  self._name.Text = player
  -- An unattended run (the player's --set login=NAME) logs in by itself, once per script world.
  local unattended = Main.Instance:GetData("login")
  if unattended ~= "" and not unattendedDone then
    unattendedDone = true
    self:OnLogin(unattended)
  end
end

-- Logs in under the name given, else the one in the name field (the last player's when it is left empty).
function LoginWindow:OnLogin(name)
  local typed = name or self._name.Text:match("^%s*(.-)%s*$")
  if typed ~= "" then
    self.player = typed
  end
  Log.Info("LoginWindow: log in as " .. self.player)
  require("Game/Thornhold").Login(self.player)
end

return LoginWindow
