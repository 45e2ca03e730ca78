-- The game's sounds, played by the engine's AudioManager: the music of the main screen at the
-- player's volume (kept in the settings database, Game/Settings), clicks on buttons and the troops'
-- march drum. While a dialog is open the music is lowered.
local Settings = require("Game/Settings")

local Sound = {}

local MUSIC = "audio/theme"
local CLICK = "audio/click"
local MARCH = "audio/march"
local DEFAULT_VOLUME = 0.8
local DIALOG_SHARE = 0.3 -- of the player's music volume, while a dialog is open

local function audio() return AudioManager.getInstance() end

-- The player's music volume, 0..1.
function Sound.Volume()
  return tonumber(Settings.Get("music_volume", tostring(DEFAULT_VOLUME))) or DEFAULT_VOLUME
end

function Sound.StartMusic()
  local manager = audio()
  if not manager then return end
  manager.MusicVolume = Sound.Volume()
  manager:PlayMusic(MUSIC)
  Log.Info(string.format("Sound: music %s at volume %.1f", MUSIC, manager.MusicVolume))
end

function Sound.StopMusic()
  local manager = audio()
  if manager then manager:PauseMusic() end
end

-- An exclusive effect: a new click cuts the last one short.
function Sound.Click()
  local manager = audio()
  if manager then manager:PlayClip(CLICK) end
end

-- A pooled effect: however many units ask at once, one drum roll plays at a time.
function Sound.March()
  local manager = audio()
  if manager then manager:PlayClip(MARCH, 0, false, 0, false) end
end

function Sound.DialogOpened()
  local manager = audio()
  if manager then manager.MusicVolume = Sound.Volume() * DIALOG_SHARE end
end

function Sound.DialogClosed()
  local manager = audio()
  if manager then manager.MusicVolume = Sound.Volume() end
end

-- One step of the player's music volume up (positive) or down, kept for the next run.
function Sound.ChangeVolume(step)
  local volume = math.max(0, math.min(1, Sound.Volume() + step))
  Settings.Set("music_volume", string.format("%.1f", volume))
  local manager = audio()
  if manager then manager.MusicVolume = volume end
  Log.Info(string.format("Sound: music volume %.1f", volume))
  return volume
end

return Sound
