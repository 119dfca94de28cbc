-- The menus' screen: one view at a time from the Menu package, the message box, the loading view between scenes,
-- and the layout. Views keep their 1080 × 1920 portrait design and sit in the middle of any window; every tracked
-- view is laid out again the moment the window changes size, so nothing waits for the next screen.
local Lang = require "Lang"

local Screen = {}

local PACKAGE = "Menu"
local CLICK = "Audio/click"

local current
local message
local loading
-- View → its layout function. A disposed view cannot be asked anything, so views leave through Screen.Dispose.
local layouts = {}
-- Views whose layout failed once: said once in the log, tried again at every resize.
local failed = {}

local function centre(view) view:Center() end

-- Every tracked view is laid out again; one that fails does not stop the others.
function Screen.Relayout()
  local views = {}
  for view in pairs(layouts) do views[#views + 1] = view end
  for _, view in ipairs(views) do
    local layout = layouts[view]
    local ok, err = true, nil
    if layout then ok, err = pcall(layout, view) end
    if not ok and not failed[view] then
      failed[view] = true
      TarnCore.LogUtil.LogError("a view could not be laid out for the new window size, the others were: " .. tostring(err))
    end
  end
end

-- Stops laying a view out and disposes of it.
function Screen.Dispose(view)
  if not view then return end
  layouts[view] = nil
  failed[view] = nil
  view:Dispose()
end

-- Lays a view out now and after every resize (centred unless a layout is given).
function Screen.Track(view, layout)
  layouts[view] = layout or centre
  layouts[view](view)
end

function Screen.Init()
  UiRoot.Instance.OnResize:Set(Screen.Relayout)
end

-- A button that clicks, then does fn.
function Screen.OnClick(button, fn)
  button.OnClick:Set(function()
    InstanceManager.Sound:Play2DEffect(CLICK)
    fn()
  end)
  return button
end

function Screen.Close()
  Screen.Dispose(current)
  current = nil
  Lang.OnChange("screen", nil)
end

-- Replaces the screen's view by a new one of the Menu package; put(view) sets its texts now and after a language switch.
function Screen.Show(item, put)
  Screen.Close()
  current = UiPackage.CreateObject(PACKAGE, item)
  UiRoot.Instance:AddChild(current)
  Screen.Track(current)
  if put then
    put(current)
    Lang.OnChange("screen", function() put(current) end)
  end
  return current
end

function Screen.Current() return current end

function Screen.CloseMessage()
  if not message then return end
  local m = message
  message = nil
  m.window:Hide()
  Screen.Dispose(m.window)
end

-- A modal message with one button (ok = { text, fn }) or two (cancel as well); a new one replaces the open one.
-- The back key answers it as the cancel button would, or as ok when there is only one; Enter as ok.
function Screen.Message(title, info, ok, cancel)
  Screen.CloseMessage()
  local view = UiPackage.CreateObject(PACKAGE, "MessageBox")
  local window = UiWindow.New()
  window.ContentPane = view
  window.Modal = true
  view:GetController("Ctrl_Buttons").SelectedIndex = cancel and 1 or 0
  view:GetChild("Txt_Title").Text = title
  view:GetChild("Txt_Info").Text = info
  local m = { window = window, back = (cancel or ok)[2] }
  local function answer(fn)
    return function()
      if message ~= m then return end
      Screen.CloseMessage()
      if fn then fn() end
    end
  end
  Screen.OnClick(view:GetChild("Btn_Ok"), answer(ok[2])).Title = ok[1]
  if cancel then Screen.OnClick(view:GetChild("Btn_Cancel"), answer(cancel[2])).Title = cancel[1] end
  m.answerBack = answer(m.back)
  m.answerOk = answer(ok[2])
  message = m
  window:Show()
  Screen.Track(window)
  return view
end

function Screen.HasMessage() return message ~= nil end

-- Enter on the menus: the message box takes its first button. True when something answered it.
function Screen.OnEnter()
  if loading then return true end
  if message then
    message.answerOk()
    return true
  end
  return false
end

function Screen.AskQuit()
  Screen.Message(Lang.Get("quit_title"), Lang.Get("quit_ask"),
    { Lang.Get("quit"), function() Application.Quit() end }, { Lang.Get("cancel"), nil })
end

-- The back key on the menus: the message box first, then the quit question. True when something answered it.
function Screen.OnBack()
  if loading then return true end
  if message then
    message.answerBack()
    return true
  end
  return false
end

function Screen.IsLoading() return loading ~= nil end

-- The loading view fills the whole window: its backdrop reaches past the centred design on every side.
local function layoutLoading(view)
  view:Center()
  local root = UiRoot.Instance
  local bg = view:GetChild("Graph_Bg")
  bg:SetXY(-view.X, -view.Y)
  bg:SetSize(root.Width, root.Height)
end

-- The longest reason a failure message quotes, in characters; the log has the whole of it.
local REASON_CHARS = 150

local function shortened(reason)
  reason = tostring(reason or "")
  local cut = utf8.len(reason) and utf8.offset(reason, REASON_CHARS + 1)
  if cut and cut <= #reason then return reason:sub(1, cut - 1) .. "…" end
  return reason
end

-- What the player reads when something could not be loaded: what they were going to, and why.
function Screen.FailureText(what, reason)
  return Lang.Get("load_failed", what, shortened(reason))
end

-- A failure with nowhere to go back to: the player may try again or quit.
function Screen.RetryOrQuit(text, retry)
  Screen.Message(Lang.Get("tips"), text, { Lang.Get("retry"), retry }, { Lang.Get("quit"), function() Application.Quit() end })
end

-- Loads a scene behind the loading view's progress bar, then the named resources in the background, then calls
-- ready with the new scene in place and every preloaded bundle open. The scene's share of the bar is 80 %.
-- A scene that cannot be loaded calls back(text) with the message naming what failed, so that the caller returns
-- the player to where they were; without back, the message offers to try again or to quit.
function Screen.LoadScene(scene, title, tip, preload, ready, back)
  Screen.Close()
  Screen.CloseMessage()
  Screen.Dispose(loading)
  local view = UiPackage.CreateObject(PACKAGE, "LoadingView")
  UiRoot.Instance:AddChild(view)
  Screen.Track(view, layoutLoading)
  view:GetChild("Txt_Title").Text = title or Lang.Get("game_title")
  view:GetChild("Txt_Tip").Text = tip or ""
  local bar = view:GetChild("Pro_Load")
  bar.Value = 0
  loading = view
  local function done()
    if loading ~= view then return end
    loading = nil
    Screen.Dispose(view)
    ready()
  end
  local function failed(reason)
    if loading ~= view then return end
    loading = nil
    Screen.Dispose(view)
    local text = Screen.FailureText(title or Lang.Get("game_title"), reason)
    if back then
      back(text)
    else
      Screen.RetryOrQuit(text, function() Screen.LoadScene(scene, title, tip, preload, ready, back) end)
    end
  end
  InstanceManager.Level:LoadLevel(scene:ToInt(), function(percent) bar.Value = percent * 0.8 end, function()
    bar.Value = 80
    if preload and #preload > 0 then
      TarnCore.ResourceLoad.PreloadResource(preload, false, "scene", done)
    else
      done()
    end
  end, failed)
end

return Screen
