-- A script behaviour on "ThornholdServices": the services next to the game.
-- Going to the background schedules a local notification a minute ahead (coming back cancels it);
-- opening it logs its info. F9 raises a script error on purpose, which the crash reporter sends to
-- the development server (GET /crashes lists it).
local Services = {}
Services.__index = Services

local NOTIFY_ID = 1
local NOTIFY_DELAY_MS = 60 * 1000

function Services.New(behaviour)
  return setmetatable({ behaviour = behaviour }, Services)
end

function Services:Awake()
  LuaEvent.AddEvent("ClickNotify", function(info)
    Log.Info("Services: the player opened the notification '" .. tostring(info) .. "'")
  end)
end

local function background(away)
  local notify = NotifyMgr.Instance
  if not notify then return end
  if away then
    notify:SendNotify(NOTIFY_ID, NOTIFY_DELAY_MS, "The Thornhold", "Your troops are waiting for orders", "",
      Color(0.55, 0.35, 0.1, 1), "", "", "", "return_to_keep")
    Log.Info("Services: notification scheduled a minute ahead")
  else
    notify:StopNotify(NOTIFY_ID)
  end
end

function Services:OnApplicationFocus(focused)
  background(not focused)
end

function Services:OnApplicationPause(paused)
  background(paused)
end

function Services:Update()
  if Input.GetKeyDown(Key.F9) then
    error("F9: a script error raised on purpose to try the crash reports")
  end
end

function Services:OnDestroy()
  LuaEvent.DelEvent("ClickNotify")
end

return Services
