-- The login window: the greeting of this content version, a name field and a button that logs in
-- through the platform (a tourist account) under the name typed into the field (Enter logs in too);
-- once the platform says yes, the game server is next. A failed or cancelled login says so here and
-- leaves the button to try again.
local Welcome = require("Game/Welcome")
local Platform = require("Game/Platform")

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
  self._btnLogin.OnClick:Add(function()
    require("Game/Sound").Click()
    self:OnLogin()
  end)
  self._name.OnSubmit:Add(function() self:OnLogin() end)
end

function LoginWindow:OnOpen(player, logins)
  self.player = player
  -- Opened again after a log out: the greeting, not the last login's "Logging in...".
  self._welcome.Text = Welcome.text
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
  if self.loggingIn then return end
  local typed = name or self._name.Text:match("^%s*(.-)%s*$")
  if typed ~= "" then
    self.player = typed
  end
  self.loggingIn = true
  Log.Info("LoginWindow: log in as " .. self.player .. " through the platform")
  self._welcome.Text = "Logging in..."
  Platform.Login(function(result)
    self.loggingIn = false
    Log.Info("LoginWindow: platform login as " .. tostring(result.account_id) .. " (" .. tostring(result.channel) .. ")")
    require("Game/Thornhold").Login(self.player)
  end, function(message)
    self:Refused("Login failed: " .. message)
  end, function()
    self:Refused("Login cancelled.")
  end)
end

function LoginWindow:Refused(text)
  self.loggingIn = false
  Log.Info("LoginWindow: " .. text)
  self._welcome.Text = text .. "\nPress Log in to try again."
end

return LoginWindow
