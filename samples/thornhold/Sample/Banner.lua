-- A script behaviour: a badge that sweeps across the screen, a title and a help line.
-- Escape (the back key) and focus changes are logged; the keys themselves are Game/Keys.
local Badge = require("Sample/Badge")

local Banner = {}
Banner.__index = Banner

local SWEEP = 3      -- world units either side of the centre
local SPEED = 1.2    -- radians per second

function Banner.New(behaviour)
  return setmetatable({ behaviour = behaviour, time = 0, parts = {} }, Banner)
end

local function text(self, name, line, y, size)
  local obj = SceneObject(name)
  obj.Transform.LocalPosition = Vector3(0, y, 0)
  local renderer = obj:AddComponent(TextRenderer())
  renderer.Text = line
  renderer.FontSize = size
  renderer.SortingOrder = 1
  self.parts[#self.parts + 1] = obj
end

function Banner:Awake(behaviour)
  self.object = behaviour.SceneObject
  local sprite = self.object:AddComponent(SpriteRenderer())
  sprite.Sprite = Badge.Sprite()
  text(self, "Title", "The Thornhold", 4.5, 0.8)
  text(self, "Help", "F5: restart   L: log out   Esc: back", -4.5, 0.4)
end

function Banner:Start()
  Log.Info("Banner: started")
end

function Banner:Update()
  self.time = self.time + Time.DeltaTime
  local x = math.sin(self.time * SPEED) * SWEEP
  self.object.Transform.LocalPosition = Vector3(x, 0, 0)
end

function Banner:KeyEscape()
  Log.Info("Banner: back key")
end

function Banner:OnApplicationFocus(focused)
  Log.Info("Banner: focus " .. tostring(focused))
end

function Banner:OnDestroy()
  for _, part in ipairs(self.parts) do
    SceneObject.Destroy(part)
  end
  SceneObject.Destroy(self.object)
end

return Banner
