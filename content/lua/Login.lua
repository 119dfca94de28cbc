-- The Login scene: the title, the desktop account's login through the account service, and what a failed or
-- cancelled login tells the player. A login that succeeds leads to the camp.
local Lang = require "Lang"
local Online = require "Online"
local Progress = require "Progress"
local Screen = require "Screen"

local Login = {}

local view
local status = { key = nil, args = {} }
local busy = false

local function setStatus(key, ...)
  status = { key = key, args = table.pack(...) }
  if view and not view.IsDisposed then
    view:GetChild("Txt_Status").Text = key and Lang.Get(key, table.unpack(status.args, 1, status.args.n)) or ""
  end
end

local function put(v)
  v:GetChild("Txt_Title").Text = Lang.Get("game_title")
  v:GetChild("Txt_Subtitle").Text = Lang.Get("game_subtitle")
  v:GetChild("Btn_Login").Title = Lang.Get("login")
  v:GetChild("Btn_Quit").Title = Lang.Get("quit")
  v:GetChild("Btn_Lang").Title = Lang.Get("lang_switch")
  setStatus(status.key, table.unpack(status.args, 1, status.args.n or 0))
end

local function switchLanguage()
  Progress.data.language = Lang.Mark() == "en" and "zh_cn" or "en"
  Lang.Set(Progress.data.language)
  Progress.Save()
end

-- The answers arrive on a later frame; a player who left the title meanwhile gets none of them.
local function finished(error)
  busy = false
  if not (view and not view.IsDisposed) then return end
  view:GetChild("Btn_Login").Touchable = true
  if error then
    local text = error.Description ~= "" and error.Description or tostring(error.Code)
    setStatus("login_failed", text)
    Screen.Message(Lang.Get("login_failed_title"), Lang.Get("login_failed", text),
      { Lang.Get("retry"), Login.Start }, { Lang.Get("cancel"), nil })
    return
  end
  local name = TarnCore.SDKCenter.GetAccount():Name()
  Game.player = name ~= "" and name or "Player"
  Online.SetPlayer(Game.player)
  setStatus("login_ok", Game.player)
  TarnCore.LogUtil.Log("login ok")
  Login.onLoggedIn()
end

local function cancelled()
  busy = false
  if not (view and not view.IsDisposed) then return end
  view:GetChild("Btn_Login").Touchable = true
  setStatus("login_cancel")
end

function Login.Start()
  if busy then return end
  busy = true
  view:GetChild("Btn_Login").Touchable = false
  setStatus("logging_in")
  local account = TarnCore.SDKCenter.GetAccount()
  account.DidLoginFinishedCallback = finished
  account.DidLoginCancelCallback = cancelled
  account:Login()
end

-- Shows the title; onLoggedIn runs once the account is in.
function Login.Show(onLoggedIn)
  Login.onLoggedIn = onLoggedIn
  busy = false
  status = { key = nil, args = {} }
  view = Screen.Show("LoginView", put)
  Screen.OnClick(view:GetChild("Btn_Login"), Login.Start)
  Screen.OnClick(view:GetChild("Btn_Quit"), function() Application.Quit() end)
  Screen.OnClick(view:GetChild("Btn_Lang"), switchLanguage)
end

return Login
