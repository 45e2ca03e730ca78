-- The sample game's first window: shows a greeting and counts the marches ordered with its button.
local MainWindow = {}
MainWindow.__index = MainWindow

function MainWindow.New(window)
  return setmetatable({ window = window, marches = 0 }, MainWindow)
end

function MainWindow:OnInit()
  self._title.Text = "The Thornhold"
  self._status.Text = "The keep awaits your orders."
  self._btnStart.OnClick:Add(function() self:OnMarch() end)
end

function MainWindow:OnMarch()
  self.marches = self.marches + 1
  MarchesOrdered = self.marches
  self._status.Text = "Marches ordered: " .. self.marches
end

return MainWindow
