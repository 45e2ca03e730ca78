-- Asked by the back key (Escape): quit the game, or stay.
local Sound = require("Game/Sound")

local QuitDialog = {}
QuitDialog.__index = QuitDialog

function QuitDialog.New(window)
  return setmetatable({ window = window }, QuitDialog)
end

function QuitDialog:OnInit()
  self._btnYes.OnClick:Add(function()
    Sound.Click()
    Log.Info("QuitDialog: quitting")
    FUIUtils.QuitApplication()
  end)
  self._btnNo.OnClick:Add(function()
    Log.Info("QuitDialog: staying")
    Sound.Click()
    Sound.DialogClosed()
    self.window:Hide()
  end)
end

return QuitDialog
