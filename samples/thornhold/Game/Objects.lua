-- A script behaviour on "ThornholdObjects": drives the scene object manager's timing (deferred
-- recycles and the destruction of pooled objects) once per frame, as the manager expects.
local Objects = {}
Objects.__index = Objects

function Objects.New(behaviour)
  return setmetatable({ behaviour = behaviour }, Objects)
end

function Objects:Update()
  ObjectManager.Instance:OnUpdate(Time.DeltaTime)
end

return Objects
