-- The pause panel of a running battle, shown when the window loses the focus. The battle stands still behind it
-- (the battle manager's pause stops the stage's game time) until the player resumes; from it the settings open
-- over the battle, or the player leaves. The back key and Enter resume.
local Lang = require "Lang"
local ModalView = require "ModalView"
local Screen = require "Screen"

local PausePanel = {}

local PACKAGE = "Battle"

local modal, onResume

function PausePanel.IsOpen() return modal ~= nil end

function PausePanel.Close()
  if not modal then return end
  modal:Close()
  modal, onResume = nil, nil
end

local function put(view)
  view:GetChild("Txt_Title").Text = Lang.Get("paused")
  view:GetChild("Txt_Info").Text = Lang.Get("paused_info")
  view:GetChild("Btn_Resume").Title = Lang.Get("resume")
  view:GetChild("Btn_Settings").Title = Lang.Get("settings")
  view:GetChild("Btn_Leave").Title = Lang.Get("leave")
end

-- Closes the panel and goes on with the battle.
function PausePanel.Resume()
  local resume = onResume
  PausePanel.Close()
  if resume then resume() end
end

-- Shows the panel; on = { resume, settings, leave }. Resume and leave close it first; the settings open over it
-- (without them the panel has no settings button).
function PausePanel.Show(on)
  PausePanel.Close()
  onResume = on.resume
  modal = ModalView.Open(PACKAGE, "Com_Pause", "pause", put)
  local view = modal.view
  Screen.OnClick(view:GetChild("Btn_Resume"), PausePanel.Resume)
  local settings = view:GetChild("Btn_Settings")
  settings.Visible = on.settings ~= nil
  if on.settings then Screen.OnClick(settings, on.settings) end
  Screen.OnClick(view:GetChild("Btn_Leave"), function()
    PausePanel.Close()
    on.leave()
  end)
end

return PausePanel
