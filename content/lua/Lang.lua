-- Every text the player reads, in the current language: the tip table's texts by key, then the static data's.
-- Switching the language sets the resources' language (remembered in the app record), reloads the UI fonts and
-- lets every open view put its texts again.
local cjson = require "cjson.safe"

local Lang = {}

local TIPS = "Config/TipsConfig"
local tips, texts = {}, {}
-- Who shows texts: an owner name → the function that puts them again.
local listeners = {}

function Lang.LoadTips()
  tips = {}
  local asset = TarnCore.ResourceLoad.LoadTextAsset(TIPS, true)
  local doc = asset and cjson.decode(asset.Text)
  if type(doc) ~= "table" or type(doc.tips) ~= "table" then
    TarnCore.LogUtil.LogWarning("the tip table " .. TIPS .. " cannot be read")
    return
  end
  for _, tip in ipairs(doc.tips) do
    if type(tip) == "table" and type(tip.name) == "string" then tips[tip.name] = tip end
  end
end

-- The static data's text rows by key.
function Lang.SetTexts(rows) texts = rows or {} end

-- "zh_cn" or "en"; a record without a language reads as Chinese, the game's first language.
function Lang.Mark()
  local mark = TarnCore.ResourceLoad.GetLanguageMark()
  return mark == "en" and "en" or "zh_cn"
end

-- The text of key with {0}, {1} … filled from the arguments; the key itself when no table has it.
function Lang.Get(key, ...)
  local entry = tips[key] or texts[key]
  local text = entry and entry[Lang.Mark()]
  if type(text) ~= "string" then
    TarnCore.LogUtil.LogWarning("no text for " .. tostring(key))
    return tostring(key)
  end
  local args = table.pack(...)
  return (text:gsub("{(%d+)}", function(i)
    local value = args[tonumber(i) + 1]
    return value ~= nil and tostring(value) or nil
  end))
end

-- Switches to "zh_cn" or "en": language, fonts, then every view's texts at once.
function Lang.Set(mark)
  local L = TarnCore.LanguageType
  TarnCore.ResourceLoad.CurLang = mark == "en" and L.En or L.Zh_cn
  TarnCore.ExUIPackage.ReloadUiFont()
  for _, put in pairs(listeners) do put() end
end

-- Registers (or, with nil, drops) the owner's function that puts its texts; one per owner.
function Lang.OnChange(owner, put) listeners[owner] = put end

return Lang
