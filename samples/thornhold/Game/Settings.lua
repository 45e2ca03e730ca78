-- Local settings of the player, kept in a small SQLite database in the document directory ("sqlite").
local sqlite3 = require("sqlite")

local Settings = {}

local function open()
  local db, code, message = sqlite3.open(Application.PersistentDataPath .. "/thornhold_settings.db")
  if not db then
    Log.Warning("Settings: " .. tostring(message) .. " (" .. tostring(code) .. ")")
    return nil
  end
  db:exec("create table if not exists settings(key text primary key, value text)")
  return db
end

function Settings.Get(key, default)
  local db = open()
  if not db then return default end
  local value = default
  local query = db:prepare("select value from settings where key = ?")
  query:bind_values(key)
  for row in query:urows() do value = row end
  query:finalize()
  db:close()
  return value
end

function Settings.Set(key, value)
  local db = open()
  if not db then return end
  local insert = db:prepare("insert or replace into settings(key, value) values(?, ?)")
  insert:bind_values(key, tostring(value))
  insert:step()
  insert:finalize()
  db:close()
end

return Settings
