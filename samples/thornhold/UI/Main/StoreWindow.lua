-- The main screen's store strip: "Shop" asks the store for its products and buys the first one;
-- "Watch an ad" plays a rewarded ad. Both go through the platform (Game/Platform).
local Platform = require("Game/Platform")

local StoreWindow = {}
StoreWindow.__index = StoreWindow

-- Whether this script world walked the flows unattended already (a restart builds a new world).
local unattendedDone = false

local REWARD = "10 gems"

function StoreWindow.New(window)
  return setmetatable({ window = window, busy = false }, StoreWindow)
end

function StoreWindow:OnInit()
  self._status.Text = "The merchant's stall is open."
  self._btnShop.OnClick:Add(function() self:OnShop() end)
  self._btnAd.OnClick:Add(function() self:OnAd() end)
end

function StoreWindow:OnOpen(player)
  self.player = player or ""
  -- An unattended run (--set shop=buy, --set ad=watch) walks the flows by itself, once per script world.
  if not unattendedDone then
    unattendedDone = true
    if Main.Instance:GetData("shop") ~= "" then
      self:OnShop()
    elseif Main.Instance:GetData("ad") ~= "" then
      self:OnAd()
    end
  end
end

function StoreWindow:Show(text)
  Log.Info("StoreWindow: " .. text)
  self._status.Text = text
end

-- Ends a flow; an unattended run goes on to the ad after the shop.
function StoreWindow:Done(text, flow)
  self.busy = false
  self:Show(text)
  if flow == "shop" and Main.Instance:GetData("ad") ~= "" and not self.adWalked then
    self.adWalked = true
    self:OnAd()
  end
end

function StoreWindow:OnShop()
  if self.busy then return end
  self.busy = true
  self:Show("Asking the merchant for his wares...")
  Platform.QueryProducts(function(products, message)
    if not products then
      self:Done("The shop is closed: " .. message, "shop")
      return
    end
    local names = {}
    for i, product in ipairs(products) do
      names[i] = product.title .. " " .. product.price .. " " .. product.currency
    end
    self:Show("Wares: " .. table.concat(names, ", ") .. ". Buying " .. products[1].title .. "...")
    Platform.Buy(products[1], self.player, function(outcome, product, detail, answer)
      if outcome == "bought" then
        self:Done("Bought " .. product.title .. " (store order " .. tostring(answer and answer.order_id) .. ").", "shop")
      elseif outcome == "failed" then
        self:Done("The purchase of " .. product.title .. " failed: " .. tostring(detail), "shop")
      else
        self:Done("The purchase of " .. product.title .. " was cancelled.", "shop")
      end
    end)
  end)
end

function StoreWindow:OnAd()
  if self.busy then return end
  self.busy = true
  self:Show("Fetching a herald's message (ad)...")
  Platform.WatchAd(function(outcome)
    local texts = {
      rewarded = "The herald rewards you with " .. REWARD .. ".",
      closed = "The ad was closed before its end: no reward.",
      failed = "The ad could not be played.",
      unavailable = "No ad is available right now.",
    }
    self:Done(texts[outcome], "ad")
  end)
end

return StoreWindow
