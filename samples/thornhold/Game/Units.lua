-- The castle and the troops on the world map: scene objects of the scene object manager, made
-- from the object templates in the bundles (prefabs/world/castle, prefabs/units/*) and named by id.
-- Each troop marches a closed patrol path with SwoopUtil, turning towards the castle as it goes; at
-- two corners of it the march drum sounds (Game/Sound: one roll at a time, however many troops).
-- On logout they go back to their pools, and the next login takes them out again.
-- Their numbers come from the unit configuration data/units.json, read with "CJson".
local cjson = require("CJson")
local Sound = require("Game/Sound")

local Units = {}

local CASTLE = "prefabs/world/castle"
local PLACES = {
  { template = "prefabs/units/knight", kind = "knight", x = -1.6, z = -2.6 },
  { template = "prefabs/units/archer", kind = "archer", x = 0.0, z = -3.6 },
  { template = "prefabs/units/knight", kind = "knight", x = 1.6, z = -2.6 },
}
local REACH = 0.9                      -- world units either side of where a troop starts
local LOOK_AT = Vector3(0, 0, 4)       -- a point on the ground behind the castle: the troops turn towards it
local CATMULL_ROM = 1

-- The patrol's waypoints 0 and 2 are its far corners.
local function drum(waypoint)
  if waypoint % 2 == 0 then Sound.March() end
end

function Units.Config()
  local asset = ResMgr.Instance:GetTextAsset("data/units.json")
  if not asset then
    Log.Warning("Units: no data/units.json")
    return {}
  end
  return cjson.decode(asset.Text)
end

-- The patrol of a troop starting at (x, z) on the ground: along the wall, a step nearer the castle,
-- back, and down to the start.
local function patrol(x, z)
  return {
    Vector3(x + REACH, 0, z),
    Vector3(x + REACH, 0, z + 0.4),
    Vector3(x - REACH, 0, z + 0.4),
    Vector3(x - REACH, 0, z),
  }
end

-- Places the castle and the troops; returns their ids.
function Units.Spawn()
  local om = ObjectManager.Instance
  local config = Units.Config()
  local made, hits = {}, 0
  local function take(template, x, z)
    if om:GetPoolCount(template) > 0 then
      hits = hits + 1
    end
    local id = om:CreateOrGetObj(template)
    if id ~= 0 then
      om:SetPos(id, x, 0, z)
      om:SetRota(id, 0, 0, 0)
      made[#made + 1] = id
    end
    return id
  end
  take(CASTLE, 0, 0.6)
  for i, place in ipairs(PLACES) do
    local id = take(place.template, place.x, place.z)
    if id ~= 0 then
      -- A marching troop does not bob in place (the template's Game/Units/Unit behaviour).
      om:GetComponentByCache(id, "LuaBehaviour").Enabled = false
      local stats = config[place.kind] or {}
      local seconds = 6 / ((stats.speed or 2) * 0.3) + i
      SwoopUtil.DoPath(id, patrol(place.x, place.z), LOOK_AT, seconds, -1, true, CATMULL_ROM, Ease.InOutSine, drum, nil)
    end
  end
  Log.Info("Units: " .. #made .. " scene objects from templates, " .. hits .. " taken from the pools, knight hp "
    .. tostring(config.knight and config.knight.hp))
  return made
end

-- Stops the troops and gives everything back to the pools.
function Units.Recycle(ids)
  local om = ObjectManager.Instance
  for _, id in ipairs(ids or {}) do
    SwoopUtil.DoKillByUuid(id, false)
    om:RecycleObj(id, 0, true)
  end
  Log.Info("Units: " .. #(ids or {}) .. " scene objects back in their pools")
end

return Units
