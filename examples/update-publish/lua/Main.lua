-- The sample's entry script. The start-up checks the update server first (when the game is started with updates
-- on) and downloads what it publishes; then LaunchOk loads the Panel scene and shows the edition that lua/Edition.lua
-- holds — the shipped one, or the one the update brought.
local Card = require "Card"

local Edition = require "Edition"

local PANEL = 1                -- the scene's index in scenes/SceneList.json
local PACKAGE = "Notice"

local view

function Main()
  TarnCore.LogUtil.Log("update-publish: Main.lua is running")
end

Card.LaunchWithPackage(PACKAGE)

function LaunchOk()
  InstanceManager.Level:LoadLevel(PANEL, nil, function()
    view = Card.Show(PACKAGE, "NoticeView")
    view:GetChild("Txt_Edition").Text = tostring(Edition.number)
    view:GetChild("Txt_Headline").Text = Edition.headline
    view:GetChild("Txt_Note").Text = Edition.note
    TarnCore.LogUtil.Log("update-publish: edition " .. Edition.number .. " shown (" .. Edition.headline .. ")")
  end)
end
