-- A unit standing on the map: it bobs gently in place. The object templates prefabs/units/* attach it.
local Unit = {}
Unit.__index = Unit

local HEIGHT = 0.08 -- world units
local SPEED = 3     -- radians per second

function Unit.New(behaviour)
  return setmetatable({ behaviour = behaviour, time = 0 }, Unit)
end

function Unit:Awake(behaviour)
  self.transform = behaviour.SceneObject.Transform
  self.base = self.transform.LocalPosition
end

function Unit:Update()
  self.time = self.time + Time.DeltaTime
  local p = self.base
  self.transform.LocalPosition = Vector3(p.X, p.Y + math.sin(self.time * SPEED) * HEIGHT, p.Z)
end

return Unit
