-- The world map after the login: the map's camera rig (MapRig), a ground of tiles and the buildings
-- standing on it, all from object templates in the bundles (prefabs/world/*). The castle and the
-- troops are placed by Game/Units.
local World = {}

local SIZE = 18 -- tiles a side; the touch mask spans the same rectangle

-- The band at the bottom of the screen stays clear of buildings: the help line is drawn there.
local PLACES = {
  { template = "prefabs/world/house", x = -2.6, z = -4.3, turn = 15 },
  { template = "prefabs/world/house", x = 2.5, z = -4.5, turn = -20 },
  { template = "prefabs/world/house", x = -2.9, z = -1.6, turn = 80 },
  { template = "prefabs/world/tower", x = -2.6, z = 3.2, turn = 0 },
  { template = "prefabs/world/tower", x = 2.6, z = 3.4, turn = 30 },
  { template = "prefabs/world/tree", x = 2.9, z = -1.8, turn = 0 },
  { template = "prefabs/world/tree", x = -1.4, z = -4.9, turn = 40 },
  { template = "prefabs/world/tree", x = 1.2, z = -5.1, turn = 10 },
  { template = "prefabs/world/tree", x = 3.1, z = 1.9, turn = 70 },
  { template = "prefabs/world/tree", x = -0.6, z = 6.6, turn = 0 },
}

-- Builds the map (in place of the one an earlier script world built); returns the scene objects made.
-- Everything goes under the rig, so the next build replaces it all.
function World.Build()
  local rig = MapRig.Build(SIZE, SIZE)
  local made = { rig.SceneObject }
  local ground = ResMgr.Instance:Instantiate("prefabs/world/ground")
  if ground then
    rig:Place(ground)
    made[#made + 1] = ground
  end
  for _, place in ipairs(PLACES) do
    local obj = ResMgr.Instance:Instantiate(place.template)
    if obj then
      obj.Transform.LocalPosition = Vector3(place.x, 0, place.z)
      obj.Transform.LocalEulerAngles = Vector3(0, place.turn, 0)
      rig:Place(obj)
      made[#made + 1] = obj
    end
  end
  Log.Info("World: the map with " .. #PLACES .. " buildings and trees")
  return made
end

return World
