-- The units on the world map: scene objects made from the object templates in the bundles
-- (prefabs/units/*, which bob in place under Game/Units/Unit), marched to and fro by Game/Units/March.
-- Their numbers come from the unit configuration data/units.json, read with "CJson".
local cjson = require("CJson")

local Units = {}

local PLACES = {
  { template = "prefabs/units/knight", kind = "knight", x = -1.6, z = -2.6 },
  { template = "prefabs/units/archer", kind = "archer", x = 0.0, z = -3.6 },
  { template = "prefabs/units/knight", kind = "knight", x = 1.6, z = -2.6 },
}

function Units.Config()
  local asset = ResMgr.Instance:GetTextAsset("data/units.json")
  if not asset then
    Log.Warning("Units: no data/units.json")
    return {}
  end
  return cjson.decode(asset.Text)
end

-- Places the castle and the units; returns the scene objects made.
function Units.Spawn()
  local config = Units.Config()
  local made = {}
  local castle = ResMgr.Instance:Instantiate("prefabs/world/castle")
  if castle then
    castle.Transform.LocalPosition = Vector3(0, 0, 0.6)
    made[#made + 1] = castle
  end
  for i, place in ipairs(PLACES) do
    local unit = ResMgr.Instance:Instantiate(place.template)
    if unit then
      unit.Transform.LocalPosition = Vector3(place.x, 0, place.z)
      local stats = config[place.kind] or {}
      local march = LuaBehaviour.AddLuaComponent(unit, "Game/Units/March")
      march.Table.speed = (stats.speed or 2) * 0.3
      march.Table.phase = i
      made[#made + 1] = unit
    end
  end
  Log.Info("Units: " .. #made .. " scene objects from templates, knight hp " .. tostring(config.knight and config.knight.hp))
  return made
end

return Units
