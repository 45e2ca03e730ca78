-- A script behaviour that walks its unit to and fro along the castle wall; at every turn the march
-- drum sounds (Game/Sound plays one roll at a time, however many units turn together).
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
  local heading = math.cos(self.time * self.speed + self.phase) >= 0
  if self.heading ~= nil and heading ~= self.heading then require("Game/Sound").March() end
  self.heading = heading
end

return March
