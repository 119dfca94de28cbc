-- The camp's shop: coins buy the weapons the player does not own yet and upgrade the owned ones, each weapon on its
-- own (damage, bullets per stage, bullet speed, the damage roll's top), at the prices and curves of the static data.
-- The weapon panel of the camp shows the levels of the weapon in the holder, its lock and price until it is bought,
-- and opens the upgrade window. What a battle equips is the weapon row with its upgrades worked in.
local Lang = require "Lang"
local ModalView = require "ModalView"
local Progress = require "Progress"
local Screen = require "Screen"
local StaticData = require "StaticData"

local Shop = {}

local PACKAGE = "Progression"
local PIPS_ON, PIPS_OFF = "●", "○"

local progression = StaticData.Progression

local function price(weapon)
  return progression().prices[weapon.id] or { price = 0, upgradeScale = 1 }
end

local function levels(weapon)
  return Progress.data.upgrades[tostring(weapon.id)] or {}
end

function Shop.Level(weapon, kind) return levels(weapon)[kind] or 0 end

function Shop.MaxLevel(kind) return #(progression().upgrades[kind] or {}) end

function Shop.WeaponPrice(weapon) return price(weapon).price end

function Shop.Owns(weapon) return price(weapon).price == 0 or Progress.Owns(weapon.id) end

-- The price of the next level of kind for the weapon, or nil at the top.
function Shop.UpgradePrice(weapon, kind)
  local row = (progression().upgrades[kind] or {})[Shop.Level(weapon, kind) + 1]
  return row and math.tointeger(math.floor(row.price * price(weapon).upgradeScale + 0.5)) or nil
end

local function amount(weapon, kind, level)
  local row = (progression().upgrades[kind] or {})[level or Shop.Level(weapon, kind)]
  return row and row.amount or 0
end

-- The weapon row as a battle uses it at these levels (the saved ones unless given): damage, bullets, bullet speed
-- and the roll's top raised by the upgrades; everything else as the static data has it.
function Shop.Equipped(weapon, at)
  local function level(kind) return at and at[kind] or Shop.Level(weapon, kind) end
  local item = {}
  for k, v in pairs(weapon) do item[k] = v end
  item.damage = math.floor(weapon.damage * (1 + amount(weapon, "damage", level("damage"))) + 0.5)
  item.bullets = weapon.bullets + math.floor(amount(weapon, "bullets", level("bullets")))
  item.speedRatio = weapon.speedRatio * (1 + amount(weapon, "speed", level("speed")))
  item.maxCritPer = weapon.maxCritPer + math.floor(amount(weapon, "crit", level("crit")))
  return item
end

-- What a level of kind gives, as the player reads it.
local function valueText(weapon, kind, level)
  local e = Shop.Equipped(weapon, { [kind] = level })
  if kind == "damage" then return Lang.Get("upgrade_damage_value", math.tointeger(e.damage)) end
  if kind == "bullets" then return Lang.Get("upgrade_bullets_value", e.bullets) end
  if kind == "speed" then return Lang.Get("upgrade_speed_value", string.format("%.1f", e.speedRatio)) end
  return Lang.Get("upgrade_crit_value", math.tointeger(e.maxCritPer // 100))
end

local function pips(level, max)
  return string.rep(PIPS_ON, level) .. string.rep(PIPS_OFF, math.max(0, max - level))
end

-- Why a purchase did not go through, to the player.
local function tell(why) Screen.Message(Lang.Get("tips"), Lang.Get(why), { Lang.Get("sure"), nil }) end

local function pay(cost)
  if Progress.data.coins < cost then return false end
  Progress.data.coins = Progress.data.coins - cost
  return true
end

-- Buys the weapon; false and the text key of why not.
function Shop.Buy(weapon)
  if Shop.Owns(weapon) then return false, "shop_owned" end
  if not pay(price(weapon).price) then return false, "shop_no_coins" end
  table.insert(Progress.data.owned, weapon.id)
  Progress.data.weapon = weapon.id
  Progress.Save()
  TarnCore.LogUtil.Log("shop: bought weapon " .. weapon.id)
  return true
end

-- Raises kind of an owned weapon by one level; false and the text key of why not.
function Shop.Upgrade(weapon, kind)
  if not Shop.Owns(weapon) then return false, "shop_not_owned" end
  local cost = Shop.UpgradePrice(weapon, kind)
  if not cost then return false, "shop_max" end
  if not pay(cost) then return false, "shop_no_coins" end
  local key = tostring(weapon.id)
  Progress.data.upgrades[key] = Progress.data.upgrades[key] or {}
  Progress.data.upgrades[key][kind] = Shop.Level(weapon, kind) + 1
  Progress.Save()
  TarnCore.LogUtil.Log("shop: weapon " .. weapon.id .. " " .. kind .. " level " .. Shop.Level(weapon, kind))
  return true
end

-- The n-th refill of a battle; past the listed ones the last price holds.
function Shop.RefillPrice(n)
  local refills = progression().refills
  return refills[math.min(n, #refills)] or 0
end

local panel, window

-- Shows the weapon's levels, or its lock and price, in the attached panel; onChange() runs after a purchase, for the
-- camp to show its coins and weapon again.
function Shop.ShowWeapon(weapon, onChange)
  if not panel or panel.IsDisposed then return end
  local owned = Shop.Owns(weapon)
  panel:GetController("Ctrl_Owned").SelectedIndex = owned and 0 or 1
  local lines = {}
  for _, kind in ipairs(Progress.UPGRADE_KINDS) do
    lines[#lines + 1] = Lang.Get("upgrade_" .. kind) .. " " .. pips(Shop.Level(weapon, kind), Shop.MaxLevel(kind))
  end
  -- Two to a row, so no language wraps one kind away from its pips.
  local text = ""
  for i, line in ipairs(lines) do text = text .. (i == 1 and "" or i % 2 == 1 and "\n" or "   ") .. line end
  panel:GetChild("Txt_Levels").Text = text
  panel:GetChild("Txt_Price").Text = Lang.Get("shop_price", Shop.WeaponPrice(weapon))
  local button = panel:GetChild("Btn_Shop")
  button.Title = owned and Lang.Get("shop_upgrade") or Lang.Get("shop_buy", Shop.WeaponPrice(weapon))
  Screen.OnClick(button, function()
    if owned then
      Shop.Show(weapon, onChange)
      return
    end
    local ok, why = Shop.Buy(weapon)
    if not ok then tell(why) end
    onChange()
  end)
end

-- Puts the weapon panel's shop part (levels, lock and price, the buy or upgrade button) into the camp view, over
-- its weapon panel at (x, y).
function Shop.AttachPanel(view, x, y)
  panel = UiPackage.CreateObject(PACKAGE, "Com_WeaponShop")
  panel:SetXY(x, y)
  view:AddChild(panel)
  return panel
end

local function putWindow(v, weapon, onChange)
  v:GetChild("Txt_Title").Text = Lang.Get("shop_title", Lang.Get(weapon.nameKey))
  v:GetChild("Txt_Coins").Text = Lang.Get("coins", Progress.data.coins)
  v:GetChild("Btn_Close").Title = Lang.Get("sure")
  for i, kind in ipairs(Progress.UPGRADE_KINDS) do
    local row = v:GetChild("Com_Row" .. i)
    local level, max = Shop.Level(weapon, kind), Shop.MaxLevel(kind)
    local cost = Shop.UpgradePrice(weapon, kind)
    row:GetChild("Txt_Name").Text = Lang.Get("upgrade_" .. kind)
    row:GetChild("Txt_Level").Text = pips(level, max) .. "  Lv " .. level .. "/" .. max
    row:GetChild("Txt_Value").Text = valueText(weapon, kind, level) .. (cost and ("  →  " .. valueText(weapon, kind, level + 1)) or "")
    local button = row:GetChild("Btn_Upgrade")
    button.Title = cost and Lang.Get("shop_cost", cost) or Lang.Get("shop_max")
    button.Alpha = (cost and cost <= Progress.data.coins) and 1 or 0.45
    Screen.OnClick(button, function()
      local ok, why = Shop.Upgrade(weapon, kind)
      if not ok then tell(why) end
      putWindow(v, weapon, onChange)
      onChange()
    end)
  end
end

function Shop.IsOpen() return window ~= nil and window:IsOpen() end

function Shop.Close()
  if window then window:Close() end
  window = nil
end

-- The upgrade window of an owned weapon: each kind's level, what it gives now and next, and its price.
function Shop.Show(weapon, onChange)
  Shop.Close()
  window = ModalView.Open(PACKAGE, "ShopView", "shop", function(v) putWindow(v, weapon, onChange) end)
end

return Shop
