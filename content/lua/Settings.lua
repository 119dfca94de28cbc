-- The settings window of the camp and the battle's pause panel: sound, music and vibration switches, the sound and
-- music volumes, the aim's follow rate and drag sensitivity, and the language. Every change applies at once and is
-- saved.
local Lang = require "Lang"
local Progress = require "Progress"
local Screen = require "Screen"
local Slider = require "Slider"

local Settings = {}

local window, view

local SWITCHES = { { "Btn_Sound", "Txt_Sound", "sound" }, { "Btn_Music", "Txt_Music", "music" }, { "Btn_Vibration", "Txt_Vibration", "vibration" } }
-- Slider, its label, the setting, its range, the label's text and how the value reads in it.
local SLIDERS = {
  { "Pro_SoundVolume", "Txt_Sound", "soundVolume", 0, 1, "sound_volume", function(v) return math.floor(v * 100 + 0.5) end },
  { "Pro_MusicVolume", "Txt_Music", "musicVolume", 0, 1, "music_volume", function(v) return math.floor(v * 100 + 0.5) end },
  { "Pro_AimFollow", "Txt_AimFollow", "aimFollow", 1, 40, "aim_follow", function(v) return math.floor(v + 0.5) end },
  { "Pro_AimDrag", "Txt_AimDrag", "aimDrag", 0.25, 2, "aim_drag", function(v) return string.format("%.2f", v) end },
}

local function put()
  if not view then return end
  local data = Progress.data
  view:GetChild("Txt_Title").Text = Lang.Get("settings")
  for _, s in ipairs(SWITCHES) do
    local button = view:GetChild(s[1])
    button.Selected = data[s[3]]
    button.Title = Lang.Get(data[s[3]] and "on" or "off")
    view:GetChild(s[2]).Text = Lang.Get(s[3])
  end
  for _, s in ipairs(SLIDERS) do view:GetChild(s[2]).Text = Lang.Get(s[6], s[7](data[s[3]])) end
  view:GetChild("Txt_Language").Text = Lang.Get("language")
  local mark = Lang.Mark()
  for name, m in pairs({ Btn_LangZh = "zh_cn", Btn_LangEn = "en" }) do
    local button = view:GetChild(name)
    button.Selected = mark == m
    button.Title = Lang.Get(m == "en" and "lang_en" or "lang_zh")
  end
  view:GetChild("Btn_Close").Title = Lang.Get("sure")
end

local function changed()
  Progress.ApplySettings()
  Progress.Save()
  put()
end

local function setLanguage(mark)
  Progress.data.language = mark
  Progress.Save()
  -- Every open view, this one and the camp behind it, puts its texts again.
  Lang.Set(mark)
end

function Settings.IsOpen() return window ~= nil end

function Settings.Close()
  if not window then return end
  Lang.OnChange("settings", nil)
  window:Hide()
  Screen.Dispose(window)
  window, view = nil, nil
end

function Settings.Show()
  Settings.Close()
  view = UiPackage.CreateObject("Menu", "SettingsView")
  window = UiWindow.New()
  window.ContentPane = view
  window.Modal = true
  for _, s in ipairs(SWITCHES) do
    local key = s[3]
    -- Check buttons flip their own selection on the click; the setting follows it.
    Screen.OnClick(view:GetChild(s[1]), function()
      Progress.data[key] = view:GetChild(s[1]).Selected
      changed()
    end)
  end
  for _, s in ipairs(SLIDERS) do
    local key = s[3]
    Slider.Bind(view:GetChild(s[1]), s[4], s[5], Progress.data[key], function(v)
      Progress.data[key] = v
      Progress.ApplySettings()
      view:GetChild(s[2]).Text = Lang.Get(s[6], s[7](v))
    end)
    -- Saved once the finger lets go, not at every move.
    view:GetChild(s[1]).OnTouchEnd:Set(function() Progress.Save() end)
  end
  Screen.OnClick(view:GetChild("Btn_LangZh"), function() setLanguage("zh_cn") end)
  Screen.OnClick(view:GetChild("Btn_LangEn"), function() setLanguage("en") end)
  Screen.OnClick(view:GetChild("Btn_Close"), Settings.Close)
  put()
  Lang.OnChange("settings", put)
  window:Show()
  Screen.Track(window)
end

return Settings
