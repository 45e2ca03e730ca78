-- The sample's use of the native modules: its configuration as JSON ("CJson"), a small save
-- database in the document directory ("sqlite") and a save message round trip ("pb").
local cjson = require("CJson")
local sqlite3 = require("sqlite")
local pb = require("pb")

local Storage = {}

local CONFIG = [[{"title": "The Thornhold", "banner": {"sweep": 3, "speed": 1.2}, "items": ["sword", "shield"]}]]

function Storage.Config()
  return cjson.decode(CONFIG)
end

-- Records this build of the script world; returns how many the save database holds.
function Storage.RecordBuild(builds)
  local path = Application.PersistentDataPath .. "/thornhold_save.db"
  local db, code, message = sqlite3.open(path)
  if not db then
    return nil, message .. " (" .. code .. ")"
  end
  db:exec("create table if not exists builds(id integer primary key, builds integer, at text)")
  local insert = db:prepare("insert into builds(builds, at) values(?, datetime('now'))")
  insert:bind_values(builds)
  insert:step()
  insert:finalize()
  local rows = 0
  for n in db:urows("select count(*) from builds") do rows = n end
  db:close()
  return rows
end

-- Encodes a save message and decodes it again; returns the byte count and the decoded table.
function Storage.SaveRoundTrip(config, builds)
  local ok = pb.loadfile(Application.StreamingAssetsPath .. "/proto/thornhold.pb")
  if not ok then
    return nil, "no protocol descriptor"
  end
  local items = {}
  for i, name in ipairs(config.items) do items[i] = { name = name, count = i } end
  local bytes = pb.encode("thornhold.SaveGame", { player = config.title, builds = builds, items = items, saved_at = os.time() })
  return #bytes, pb.decode("thornhold.SaveGame", bytes)
end

return Storage
