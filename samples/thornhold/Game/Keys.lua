-- A script behaviour on "ThornholdKeys": the back key (Escape) asks to quit through a dialog (and
-- closes it again), L logs out to the login window, the debug key F5 asks the boot controller for a
-- restart of the script world, and "-" and "=" turn the music down and up (Game/Sound keeps the
-- player's volume).
local Keys = {}
Keys.__index = Keys

function Keys.New(behaviour)
  return setmetatable({ behaviour = behaviour }, Keys)
end

function Keys:Update()
  if Input.GetKeyDown(Key.F5) then
    Log.Info("Keys: restart asked (F5)")
    Main.Instance:Restart()
  elseif Input.GetKeyDown(Key.L) then
    require("Game/Thornhold").Logout()
  end
  if Input.GetKeyDown(Key.Minus) then require("Game/Sound").ChangeVolume(-0.1) end
  if Input.GetKeyDown(Key.Equals) then require("Game/Sound").ChangeVolume(0.1) end
end

function Keys:KeyEscape()
  local Thornhold = require("Game/Thornhold")
  if Thornhold.AskingToQuit() then
    Log.Info("Keys: back key, closing the quit dialog")
    Thornhold.CloseQuitDialog()
  else
    Log.Info("Keys: back key, asking to quit")
    Thornhold.AskToQuit()
  end
end

return Keys
