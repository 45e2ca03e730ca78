-- The game server's live traffic: the server clock and the last chat lines it pushed.
local ServerWindow = {}
ServerWindow.__index = ServerWindow

local LINES = 6

function ServerWindow.New(window)
  return setmetatable({ window = window, lines = {} }, ServerWindow)
end

function ServerWindow:OnInit()
  self._clock.Text = "connecting..."
  self._chat.Text = ""
  self._player.Text = ""
end

-- The connection's state in place of the clock, until the server's first push.
function ServerWindow:SetStatus(text) self._clock.Text = text end

function ServerWindow:SetPlayer(text) self._player.Text = text end

function ServerWindow:SetClock(serverMillis, tick)
  self._clock.Text = "server time " .. os.date("!%H:%M:%S", serverMillis // 1000) .. "  (push " .. tick .. ")"
end

function ServerWindow:AddLine(from, text)
  table.insert(self.lines, from .. ": " .. text)
  while #self.lines > LINES do table.remove(self.lines, 1) end
  self._chat.Text = table.concat(self.lines, "\n")
end

return ServerWindow
