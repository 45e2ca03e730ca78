-- The sample's use of the publisher's SDK through InitSdk: the login (as a tourist), the shop (a
-- product query, then a purchase) and the rewarded ad. The answers arrive as events of
-- NorvikSDKEventHandler, subscribed once per script world (a restart makes a new dispatcher).
local cjson = require("CJson")

local Platform = {}

local PRODUCTS = "gems_60,gems_330,gems_700"
local MAX_PRODUCTS = 20
local AD_UNIT = "thornhold_reward"

local login -- { success, failure, cancel } of the login under way
local orders = {} -- cp order id -> { product, done } of the purchases under way
local orderCount = 0
local products -- done(list, message) of the product query under way
local ad -- { done, rewarded, showing } of the ad the player asked for

local function decode(text)
  local ok, value = pcall(cjson.decode, text or "")
  if ok and type(value) == "table" then return value end
  return nil
end

-- The products of a query answer: entries with a text id and a price, at most MAX_PRODUCTS.
local function readProducts(text)
  local list = decode(text)
  if not list then return nil, "the store's answer is not a product list" end
  local result = {}
  for _, entry in ipairs(list) do
    if type(entry) == "table" and type(entry.productId) == "string" and entry.productId ~= ""
        and (type(entry.price) == "string" or type(entry.price) == "number") then
      if #result == MAX_PRODUCTS then
        Log.Warning("Platform: the store listed more than " .. MAX_PRODUCTS .. " products; showing the first " .. MAX_PRODUCTS)
        break
      end
      result[#result + 1] = {
        id = entry.productId,
        title = type(entry.title) == "string" and entry.title ~= "" and entry.title or entry.productId,
        price = tostring(entry.price),
        currency = type(entry.currency) == "string" and entry.currency or "",
      }
    else
      Log.Warning("Platform: skipping a product entry without an id or a price")
    end
  end
  if #result == 0 then return nil, "the shop has nothing to sell right now" end
  return result
end

-- The order a payment answer is about: its "cp_order_id", or the only one under way.
local function orderOf(text)
  local answer = decode(text)
  local id = answer and answer.cp_order_id
  if id == nil then
    for only in pairs(orders) do
      if id ~= nil then return nil, answer end
      id = only
    end
  end
  return id, answer
end

local function finishOrder(text, outcome, message)
  local id, answer = orderOf(text)
  local order = id and orders[id]
  if not order then
    Log.Warning("Platform: a payment answer for an order never started: " .. tostring(text))
    return
  end
  orders[id] = nil
  order.done(outcome, order.product, message or (answer and answer.message) or text, answer)
end

local function adState(text)
  local answer = decode(text)
  return answer and answer.state or text
end

local function onAdLoad(text)
  if not ad or ad.showing then return end
  local state = adState(text)
  if state == NorvikSDK.LOADED then
    ad.showing = true
    InitSdk.ShowAd(AD_UNIT)
  elseif state == NorvikSDK.LOAD_FAILED then
    local done = ad.done
    ad = nil
    done("unavailable")
  end
end

local function onAdPlay(text)
  if not ad then return end
  local state = adState(text)
  Log.Info("Platform: ad " .. tostring(state))
  if state == NorvikSDK.PLAY_SUCCESS then
    ad.rewarded = true
  elseif state == NorvikSDK.PLAY_FAILED or state == NorvikSDK.PLAY_CLOSE then
    local done, rewarded = ad.done, ad.rewarded
    ad = nil
    done(rewarded and "rewarded" or (state == NorvikSDK.PLAY_FAILED and "failed" or "closed"))
  end
end

local function subscribe()
  local events = NorvikSDKEventHandler.Instance
  events:add_OnLoginSuccess(function(result)
    local pending = login
    login = nil
    if pending then pending.success(decode(result) or {}) end
  end)
  events:add_OnLoginFailed(function(message)
    local pending = login
    login = nil
    if pending then pending.failure(message ~= "" and message or "the platform gave no reason") end
  end)
  events:add_OnLoginCancle(function()
    local pending = login
    login = nil
    if pending then pending.cancel() end
  end)
  events:add_OnSkuSuccess(function(text)
    local done = products
    products = nil
    if done then done(readProducts(text)) end
  end)
  events:add_OnSkuFailed(function(message)
    local done = products
    products = nil
    if done then done(nil, message ~= "" and message or "the store did not answer") end
  end)
  events:add_OnPaySuccess(function(text) finishOrder(text, "bought") end)
  events:add_OnPayFailed(function(text) finishOrder(text, "failed") end)
  events:add_OnPayCancel(function(text) finishOrder(text, "cancelled", "") end)
  events:add_OnReceiveAdId(function(id) Log.Info("Platform: advertising id " .. id) end)
  events:add_OnRewardAdLoadStateChanged(onAdLoad)
  events:add_OnRewardAdPlayStateChanged(onAdPlay)
end

subscribe()

-- Logs in as a tourist; exactly one of the three functions is called when the platform answers.
function Platform.Login(success, failure, cancel)
  login = { success = success, failure = failure, cancel = cancel }
  InitSdk.Login(NorvikSDK.TOURIST)
end

-- Asks the store for the sample's products: done(list) or done(nil, message).
function Platform.QueryProducts(done)
  products = done
  InitSdk.LoadAllSkuDetails(PRODUCTS)
end

-- Buys a product: done("bought" | "failed" | "cancelled", product, message, answer).
function Platform.Buy(product, player, done)
  orderCount = orderCount + 1
  local id = "thornhold-" .. os.time() .. "-" .. orderCount
  orders[id] = { product = product, done = done }
  Log.Info("Platform: buying " .. product.id .. " as order " .. id)
  InitSdk.Pay(product.id, id, "sample", player)
end

-- Shows a rewarded ad, loading one first when none is ready: done("rewarded" | "closed" | "failed" | "unavailable").
function Platform.WatchAd(done)
  ad = { done = done, rewarded = false, showing = false }
  if InitSdk.IsAdReady(AD_UNIT) then
    ad.showing = true
    InitSdk.ShowAd(AD_UNIT)
  else
    InitSdk.InitAdSDK()
  end
end

return Platform
