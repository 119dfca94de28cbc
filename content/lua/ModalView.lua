-- A modal window holding one view of a UI package, closed by its "Btn_Close" where it has one: put(view) sets the
-- view's texts now and after every language switch, and the window is laid out again after every resize.
local Lang = require "Lang"
local Screen = require "Screen"

local ModalView = {}
ModalView.__index = ModalView

-- Opens the window; owner names it among the views that put their texts on a language switch.
function ModalView.Open(package, item, owner, put)
  local view = UiPackage.CreateObject(package, item)
  local window = UiWindow.New()
  window.ContentPane = view
  window.Modal = true
  local m = setmetatable({ view = view, window = window, owner = owner }, ModalView)
  local close = view:GetChild("Btn_Close")
  if close then Screen.OnClick(close, function() m:Close() end) end
  put(view)
  Lang.OnChange(owner, function() put(view) end)
  window:Show()
  Screen.Track(window)
  return m
end

function ModalView:IsOpen() return not self.window.IsDisposed end

function ModalView:Close()
  if self.window.IsDisposed then return end
  Lang.OnChange(self.owner, nil)
  self.window:Hide()
  -- Through the screen, so the resize layout forgets it.
  Screen.Dispose(self.window)
end

return ModalView
