-- A script behaviour that walks its unit to and fro along the castle wall.
local March = {}
March.__index = March

local REACH = 0.9 -- world units either side of where the unit was placed

function March.New(behaviour)
  return setmetatable({ behaviour = behaviour, time = 0, speed = 0.6, phase = 0 }, March)
end

function March:Start()
  self.transform = self.behaviour.SceneObject.Transform
  self.home = self.transform.LocalPosition.X
end

function March:Update()
  self.time = self.time + Time.DeltaTime
  local p = self.transform.LocalPosition
  self.transform.LocalPosition = Vector3(self.home + math.sin(self.time * self.speed + self.phase) * REACH, p.Y, p.Z)
end

return March
